namespace Vantorel.Engine;

/// <summary>PCM data of a RIFF/WAVE file: 8- or 16-bit integer samples, any channel count and rate.</summary>
public sealed record WavData(int SampleRate, int Channels, int BitsPerSample, byte[] Pcm)
{
    /// <summary>Sample frames (one sample of every channel).</summary>
    public int Frames => Pcm.Length / (Channels * (BitsPerSample / 8));

    public double Seconds => Frames / (double)SampleRate;

    /// <summary>Mono 16-bit data from samples in −1..1 (clamped).</summary>
    public static WavData FromSamples(ReadOnlySpan<float> samples, int sampleRate)
    {
        var pcm = new byte[samples.Length * 2];
        for (var i = 0; i < samples.Length; i++)
        {
            var v = (short)Math.Round(Math.Clamp(samples[i], -1f, 1f) * 32767);
            pcm[2 * i] = (byte)v;
            pcm[2 * i + 1] = (byte)(v >> 8);
        }
        return new WavData(sampleRate, 1, 16, pcm);
    }

    /// <summary>The data as a RIFF/WAVE file (uncompressed PCM).</summary>
    public byte[] ToWavBytes()
    {
        var blockAlign = Channels * BitsPerSample / 8;
        using var ms = new MemoryStream(44 + Pcm.Length);
        using (var w = new BinaryWriter(ms))
        {
            w.Write("RIFF"u8);
            w.Write(36 + Pcm.Length);
            w.Write("WAVE"u8);
            w.Write("fmt "u8);
            w.Write(16);
            w.Write((short)1);
            w.Write((short)Channels);
            w.Write(SampleRate);
            w.Write(SampleRate * blockAlign);
            w.Write((short)blockAlign);
            w.Write((short)BitsPerSample);
            w.Write("data"u8);
            w.Write(Pcm.Length);
            w.Write(Pcm);
        }
        return ms.ToArray();
    }
}

/// <summary>Reads RIFF/WAVE files. Only uncompressed PCM is accepted; anything else raises <see cref="InvalidDataException"/> naming the problem.</summary>
public static class WavReader
{
    /// <summary>The highest sample rate accepted (studio rates go to 384 kHz; beyond is not audio of ours).</summary>
    public const int MaxSampleRate = 384_000;

    public static WavData Read(ReadOnlySpan<byte> bytes, string name)
    {
        if (bytes.Length < 12 || !bytes[..4].SequenceEqual("RIFF"u8) || !bytes.Slice(8, 4).SequenceEqual("WAVE"u8))
            throw new InvalidDataException($"{name}: not a RIFF/WAVE file");
        int rate = 0, channels = 0, bits = 0;
        byte[]? pcm = null;
        var pos = 12;
        while (pos + 8 <= bytes.Length)
        {
            var id = bytes.Slice(pos, 4);
            var size = BitConverter.ToInt32(bytes.Slice(pos + 4, 4));
            var body = pos + 8;
            // Sums in 64 bits: a size near int.MaxValue must not wrap round and pass for a small one.
            if (size < 0 || (long)body + size > bytes.Length)
            {
                // a truncated data chunk is common in the wild: take what is there
                if (id.SequenceEqual("data"u8)) size = bytes.Length - body;
                else throw new InvalidDataException($"{name}: chunk runs past the end of the file");
            }
            if (id.SequenceEqual("fmt "u8))
            {
                if (size < 16) throw new InvalidDataException($"{name}: fmt chunk too short");
                var format = BitConverter.ToUInt16(bytes.Slice(body, 2));
                channels = BitConverter.ToUInt16(bytes.Slice(body + 2, 2));
                rate = BitConverter.ToInt32(bytes.Slice(body + 4, 4));
                bits = BitConverter.ToUInt16(bytes.Slice(body + 14, 2));
                var extensiblePcm = format == 0xFFFE && size >= 26 && BitConverter.ToUInt16(bytes.Slice(body + 24, 2)) == 1;
                if (format != 1 && !extensiblePcm) throw new InvalidDataException($"{name}: format {format} is not PCM");
            }
            else if (id.SequenceEqual("data"u8))
            {
                pcm = bytes.Slice(body, size).ToArray();
            }
            long next = (long)body + size + (size & 1);
            if (next > bytes.Length) break;
            pos = (int)next;
        }
        if (channels == 0) throw new InvalidDataException($"{name}: no fmt chunk");
        if (pcm == null) throw new InvalidDataException($"{name}: no data chunk");
        if (bits != 8 && bits != 16) throw new InvalidDataException($"{name}: {bits}-bit samples are not supported (8 or 16)");
        if (rate <= 0 || rate > MaxSampleRate || channels > 8) throw new InvalidDataException($"{name}: bad rate {rate} or channel count {channels}");
        var frame = channels * bits / 8;
        if (pcm.Length % frame != 0) Array.Resize(ref pcm, pcm.Length - pcm.Length % frame);
        return new WavData(rate, channels, bits, pcm);
    }
}
