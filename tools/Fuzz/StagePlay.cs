using Vantorel.Core;
using Vantorel.Engine;
using Vantorel.Game.Playfield;
using Vantorel.UI;

namespace Vantorel.Tools.Fuzz;

/// <summary>
/// Builds what a stage reader hands on, the way the game does with it: the stage scene of the state (bricks, balls,
/// launch point) in a world of its own, played by the built-in player for <see cref="Frames"/> fixed frames, so a
/// count or a position the reader let through costs its memory and time in the target's measure.
/// </summary>
public static class StagePlay
{
    /// <summary>Frames each input plays: the stage's start, an aim and the first volley's launch and flight.</summary>
    public const int Frames = 240;
    public const float FrameSeconds = 0.02f;

    /// <summary>A saved stage in progress read as the game reads it at start, then its stage built and played.</summary>
    public static void PlaySaved(string text) => Play(() => StageStateJson.TryDeserialize(text, "fuzz") is { } state ? (state, text) : null);

    /// <summary>A stage file read as a chapter's stage, then dealt as a level is (a fresh state of it) and played.</summary>
    public static void PlayLevel(byte[] file)
    {
        string path = Path.Combine(FuzzWorld.Current.ContentCopy, StageAsset.FolderName, "FuzzInput" + PlayfieldContent.Extension);
        File.WriteAllBytes(path, file);
        try
        {
            Play(() => PlayfieldContent.For(EngineRuntime.Current).Load<StageAsset>(StageAsset.FolderName + "/FuzzInput") is { } asset
                ? (new StageState(asset), null) : null);
        }
        finally { File.Delete(path); }
    }

    /// <summary>The stage of the state (with the text a save would write, if any) built in a world of its own and played.</summary>
    private static void Play(Func<(StageState state, string? snapshot)?> make)
    {
        var fuzz = FuzzWorld.Current;
        using var host = new HeadlessHost(540, 960, preferences: new MemoryPreferenceStore()) { DefaultFrameTime = FrameSeconds };
        host.Runtime.Resources.ContentRoot = fuzz.ContentCopy;
        host.Runtime.Application.PersistentDataPath = fuzz.SaveFolder;
        host.Runtime.MakeCurrent();
        try
        {
            PlayfieldRandom.Source = new Random(1);
            PlayfieldTemplates.Install(host.Runtime);
            var managers = new GameObject("Managers");
            managers.AddComponent<QRXStorageManager>();
            managers.AddComponent<QRXTimerManager>();
            managers.AddComponent<QRXInputManager>();
            managers.AddComponent<QRXTweenManager>();
            managers.AddComponent<FuzzAppManager>();
            if (make() is not var (state, snapshot)) return;
            if (snapshot is null) VTLGameEngine.InitWithStageState(state);
            else VTLGameEngine.InitWithStageState(state, snapshot);
            _ = StageSceneBuilder.Build();
            StageAutoPlayer.Open(1);
            host.StepFrames(Frames, FrameSeconds);
        }
        finally { fuzz.Host.Runtime.MakeCurrent(); }
    }

    /// <summary>The application manager of a fuzz stage: the core's managers only.</summary>
    private sealed class FuzzAppManager : QRXAppManager
    {
        protected override void OnEngineSplashScreenDismissed() { }
        public override string GetAppTitle() => "Vantorel";
        public override string GetAppStoreID() => "fuzz";
        public override void LaunchSource(string argLaunchSource) { }
        protected override void HandleLaunchFromNotification() { }
    }
}
