/*
 * Feeds the WAV reader byte arrays built in memory and checks the format, the frame count and the
 * errors it reports. One helper writes the RIFF layout and can bend it, with an extra chunk or a
 * false data size, so each test states just what differs from a plain file. A final round trip
 * joins the writer and the reader.
 */
using System.Text;
using Vantorel.Engine;

namespace Vantorel.Engine.Tests.Audio;

public class WavReaderTests
{
    private static byte[] Wav(short format, short channels, int rate, short bits, byte[] pcm, int? declaredDataSize = null, bool extraChunk = false)
    {
        using var ms = new MemoryStream();
        using var w = new BinaryWriter(ms);
        w.Write(Encoding.ASCII.GetBytes("RIFF"));
        // The overall RIFF size stays zero in these files, so reading must not depend on it.
        w.Write(0);
        w.Write(Encoding.ASCII.GetBytes("WAVE"));
        if (extraChunk)
        {
            w.Write(Encoding.ASCII.GetBytes("LIST"));
            w.Write(3); // odd size: a pad byte follows
            w.Write(new byte[] { 1, 2, 3, 0 });
        }
        w.Write(Encoding.ASCII.GetBytes("fmt "));
        w.Write(16);
        w.Write(format);
        w.Write(channels);
        w.Write(rate);
        // Bytes per second, then bytes per frame: 44100 Hz stereo at 16 bits gives 176400 and 4.
        w.Write(rate * channels * bits / 8);
        w.Write((short)(channels * bits / 8));
        w.Write(bits);
        w.Write(Encoding.ASCII.GetBytes("data"));
        // A declared size larger than the data imitates a file that was cut short.
        w.Write(declaredDataSize ?? pcm.Length);
        w.Write(pcm);
        w.Flush();
        return ms.ToArray();
    }

    [Theory]
    [InlineData(1, 22050, 16, 100, 50)]
    [InlineData(2, 44100, 16, 100, 25)]
    [InlineData(1, 8000, 8, 100, 100)]
    public void ReadsPcm(short channels, int rate, short bits, int bytes, int frames)
    {
        // Frames are bytes divided by channels × bytes per sample: 100 / (2 × 2) = 25 for 16-bit
        // stereo. The odd-sized chunk ahead of the format checks that its padding is skipped too.
        var data = WavReader.Read(Wav(1, channels, rate, bits, new byte[bytes], extraChunk: true), "x.wav");
        Assert.Equal((rate, (int)channels, (int)bits, frames), (data.SampleRate, data.Channels, data.BitsPerSample, data.Frames));
    }

    [Fact]
    public void TruncatedDataChunk_KeepsWhatIsThere()
    {
        var data = WavReader.Read(Wav(1, 1, 22050, 16, new byte[10], declaredDataSize: 1000), "x.wav");
        // 10 bytes are present of the 1000 declared, which makes five 16-bit mono frames.
        Assert.Equal(5, data.Frames);
    }

    [Theory]
    [InlineData("compressed")]
    [InlineData("32-bit")]
    [InlineData("not wave")]
    [InlineData("empty")]
    public void RejectsWhatItCannotPlay_NamingTheFile(string kind)
    {
        var bytes = kind switch
        {
            "compressed" => Wav(2, 1, 22050, 16, new byte[8]),
            "32-bit" => Wav(1, 1, 22050, 32, new byte[8]),
            "not wave" => Encoding.ASCII.GetBytes("hello, this is text"),
            _ => Array.Empty<byte>(),
        };
        var e = Assert.Throws<InvalidDataException>(() => WavReader.Read(bytes, "boom.wav"));
        Assert.StartsWith("boom.wav", e.Message);
    }

    [Fact]
    public void WrittenData_ReadsBackTheSame()
    {
        var original = WavData.FromSamples(new[] { 0f, 0.5f, -1f, 2f }, 11025);
        var back = WavReader.Read(original.ToWavBytes(), "x");
        Assert.Equal(original.Pcm, back.Pcm);
        // Byte offset 6 is the fourth 16-bit sample.
        Assert.Equal(32767, BitConverter.ToInt16(back.Pcm, 6)); // 2 is clamped to full scale
    }
}
