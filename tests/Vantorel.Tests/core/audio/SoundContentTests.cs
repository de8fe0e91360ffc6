/*
 * Reads the real sound files from the content folder and checks their format, loudness, loop
 * points and resource paths. Two tests parse the WAV bytes directly, which shows the sample
 * values, while the path test goes through Resources as a game would. The host provides the
 * content root and lives as long as one test.
 */
using Vantorel.Engine;

namespace Vantorel.Tests.core.audio;

/// <summary>The shipped sound clips: all readable, and the ones the play field names are there.</summary>
public sealed class SoundContentTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    private string SoundsFolder => Path.Combine(host.Runtime.Resources.ContentRoot, "sounds");

    /// <summary>
    /// The count comes first because the loop would pass without checking anything if the folder
    /// were empty or wrongly located.
    /// </summary>
    [Fact]
    public void EveryClip_IsMonoSixteenBitPcm_WithSound()
    {
        var files = Directory.GetFiles(SoundsFolder, "*.wav", SearchOption.AllDirectories);
        Assert.True(files.Length > 200, $"only {files.Length} clips");
        foreach (var file in files)
        {
            var data = WavReader.Read(File.ReadAllBytes(file), file);
            Assert.True(data is { SampleRate: 22050, Channels: 1, BitsPerSample: 16 }, file);
            Assert.True(data.Seconds is > 0.02 and < 10, $"{file}: {data.Seconds} s");
            var peak = 0;
            // Samples are two bytes wide, hence the step of 2. The cast to int matters: Math.Abs
            // on a short throws for -32768, which is a valid sample.
            for (var i = 0; i < data.Pcm.Length; i += 2) peak = Math.Max(peak, Math.Abs((int)BitConverter.ToInt16(data.Pcm, i)));
            Assert.True(peak > 3000, $"{file} is nearly silent");
        }
    }

    /// <summary>
    /// The paths are written without a file extension. Loading the clip and loading its sample data
    /// are checked separately, as a clip object alone does not show that its data can be read.
    /// </summary>
    [Theory]
    [InlineData("sounds/recallButton")]
    [InlineData("sounds/recallAuto")]
    [InlineData("sounds/fastForwardButton")]
    [InlineData("sounds/supershotSound")]
    [InlineData("sounds/warnAboutToDieSound")]
    [InlineData("sounds/bricksMoveUpReplaySound")]
    [InlineData("sounds/levelShowWinTextSound")]
    [InlineData("sounds/goalsConfettiBurstSmall")]
    [InlineData("sounds/brickHit_0")]
    [InlineData("sounds/brickDestroyed_0")]
    [InlineData("sounds/spinyBallHitSounds_0")]
    [InlineData("sounds/wallBounce_0")]
    [InlineData("sounds/music/phrase_0")]
    [InlineData("sounds/music/bridge_0")]
    public void PlayFieldSounds_LoadByPath(string path)
    {
        var clip = Resources.Load<AudioClip>(path);
        Assert.NotNull(clip);
        Assert.True(clip.LoadAudioData());
    }

    /// <summary>
    /// A jump between the last and first sample is heard as a click at every repeat. The seam is
    /// therefore measured against the largest of the clip's first 200 steps. If that is 400, a seam
    /// of up to 400 * 1.5 + 200 = 800 passes; the fixed 200 leaves room for clips that start
    /// quietly.
    /// </summary>
    [Theory]
    [InlineData("warnAboutToDieSound")]
    [InlineData("fireBurnLoop")]
    [InlineData("diamondAddedLoop")]
    public void LoopingClips_RunOnFromTheirEndIntoTheirStart(string name)
    {
        var data = WavReader.Read(File.ReadAllBytes(Path.Combine(SoundsFolder, name + ".wav")), name);
        // Mono 16-bit data has one two-byte sample per frame, so the byte offset is the frame
        // number times 2.
        short At(int frame) => BitConverter.ToInt16(data.Pcm, frame * 2);
        // the step across the loop point is no bigger than the steps inside the clip around it
        var seam = Math.Abs(At(0) - At(data.Frames - 1));
        var inside = Enumerable.Range(1, 200).Max(i => Math.Abs(At(i) - At(i - 1)));
        Assert.True(seam <= inside * 1.5 + 200, $"{name}: jump of {seam} at the loop point (inside: {inside})");
    }
}
