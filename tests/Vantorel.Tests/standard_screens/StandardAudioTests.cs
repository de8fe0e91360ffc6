/*
 * Checks the song order and volume given by HNZMusicProvider, and when HNZAudioManager.hnzInstance
 * finds a manager. The provider is used directly with silent named clips, so the names show the
 * order; the manager tests need real objects in a headless world.
 */
using Vantorel.Core;
using Vantorel.Engine;
using Vantorel.Standard;

namespace Vantorel.Tests.StandardScreens;

public sealed class HNZMusicProviderTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    /// <summary>
    /// The clip's name is what tests recognise a song by; its volume is what GetNextVolume should
    /// return after it was chosen.
    /// </summary>
    private static HNZWeightedAudioHook Track(string name, float volume = 1f) =>
        new() { audioHook = new HNZAudioHook(AudioClip.CreateSilent(name, 1f, 1000), false) { _volume = volume } };

    [Theory]
    [InlineData(1)]
    [InlineData(7)]
    [InlineData(12345)]
    public void TwoPhrasesAndOneBridge_AlternatePhraseFirst_AndNoPhraseRepeatsBackToBack(int seed)
    {
        // A fixed seed makes a failure repeatable; the rules must hold for each of the three.
        var provider = new HNZMusicProvider { random = new Random(seed) };
        provider.phraseList.Add(Track("phrase_0"));
        provider.phraseList.Add(Track("phrase_1"));
        provider.bridgeList.Add(Track("bridge_0"));

        var songs = Enumerable.Range(0, 40).Select(_ => provider.GetNextSong()!.name).ToList();

        for (int i = 0; i < songs.Count; i++)
            Assert.StartsWith(i % 2 == 0 ? "phrase" : "bridge", songs[i]);
        var phrases = songs.Where(s => s.StartsWith("phrase")).ToList();
        // With two phrases, no repeats means strict alternation across the bridges.
        for (int i = 1; i < phrases.Count; i++) Assert.NotEqual(phrases[i - 1], phrases[i]);
        Assert.False(provider.NoSongsLeftBeforeLooping());
    }

    [Fact]
    public void OnePhraseAndNoBridge_RepeatsThatPhrase_AndTheVolumeFollowsTheLastTrack()
    {
        var provider = new HNZMusicProvider();
        // With both lists empty there is no song, and the volume is 1.
        Assert.Null(provider.GetNextSong());
        Assert.Equal(1f, provider.GetNextVolume());

        provider.phraseList.Add(Track("only", volume: 0.4f));
        Assert.Equal(new[] { "only", "only", "only" }, Enumerable.Range(0, 3).Select(_ => provider.GetNextSong()!.name));
        Assert.Equal(0.4f, provider.GetNextVolume());
        // A lone phrase is not remembered, since excluding it would leave nothing to play.
        Assert.Null(provider.lastPhrase);
    }
}

public sealed class HNZAudioManagerTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    private sealed class CoreOnlyAudioManager : QRXAudioManager { }

    private sealed class StandardAudioManager : HNZAudioManager
    {
        public override HNZAudioHooks? hnzAudioHooks => null;
    }

    [Fact]
    public void HnzInstance_IsNullWhileTheAudioManagerIsNotAStandardOne_AndTheManagerOnceOneExists()
    {
        var core = new GameObject("Core").AddComponent<CoreOnlyAudioManager>();
        Assert.Null(HNZAudioManager.hnzInstance);

        // The step lets the destruction take effect before the second manager is made.
        EngineObject.Destroy(core.gameObject);
        host.Step();
        var standard = new GameObject("Standard").AddComponent<StandardAudioManager>();
        Assert.Same(standard, HNZAudioManager.hnzInstance);

        using var next = new HeadlessHost();
        Assert.Null(HNZAudioManager.hnzInstance); // a new world starts without one
        host.Runtime.MakeCurrent();
    }
}
