/*
 * Builds a headless game world for tests of the progression interface and steps it by hand. The
 * constructor installs the game, puts the managers on one object, gives the test manager its level
 * table and titles, and runs the first updates in a fixed order. After that a test changes the
 * manager, calls Frame or Frames to let time pass, and reads the result through the bar, the
 * displayed element, the playing sounds or the error log. Dispose the world when done, since it
 * owns the host.
 */
using Vantorel.Core;
using Vantorel.Engine;
using Vantorel.Goals;
using Vantorel.Standard;
using Vantorel.UI;

namespace Vantorel.Tests.goals;

/// <summary>The standard sounds of the progression's pieces, each a silent clip named after its hook.</summary>
public sealed class ProgressionAudio : HNZAudioManager
{
    public HNZAudioHooks hooks = new();
    public override HNZAudioHooks? hnzAudioHooks => hooks;

    public ProgressionAudio()
    {
        // && binds tighter than ||, so bonusXPMessageSound is picked by name alone, while the
        // others must also have the hook type. Each clip takes its field's name, which is what
        // SoundsPlayed later returns.
        foreach (var field in typeof(HNZAudioHooks).GetFields().Where(f => f.FieldType == typeof(HNZAudioHook) && f.Name.StartsWith("progression", StringComparison.Ordinal) || f.Name == "bonusXPMessageSound"))
            field.SetValue(hooks, new HNZAudioHook(AudioClip.CreateSilent(field.Name, 30f, 1000), false));
    }
}

/// <summary>
/// An installed world with the progression's templates, the standard interface of the developer scene, a test
/// progression manager (levels of 100, titles at 1, 5 and 10) and the managers the pieces use, driven frame by
/// frame with a fixed step of game time.
/// </summary>
public sealed class ProgressionUIWorld : IDisposable
{
    public readonly HeadlessHost host;
    public readonly TestProgressionManager manager;
    public readonly ProgressionSceneUIManager ui;
    public readonly ProgressionAudio audio;
    private readonly QRXIManager[] managers;

    public ProgressionUIWorld(uint level = 1, uint exp = 40, Rect? safeArea = null, int width = 540, int height = 960)
    {
        host = new HeadlessHost(width, height, 160f);
        if (safeArea is { } area) host.Screen.SafeArea = area;
        VantorelGame.Install(host.Runtime);
        var go = new GameObject("Managers");
        var timers = go.AddComponent<QRXTimerManager>();
        var screen = go.AddComponent<QRXAppScreenManager>();
        var tweens = go.AddComponent<QRXTweenManager>();
        audio = go.AddComponent<ProgressionAudio>();
        manager = go.AddComponent<TestProgressionManager>();
        manager.levelData = ProgressionFixture.Levels(Enumerable.Repeat(100u, 60).ToArray());
        manager.titles = ProgressionFixture.Titles();
        ui = QRXInterfaceRoot.Build<ProgressionSceneUIManager>();
        managers = new QRXIManager[] { timers, screen, tweens, ui, audio };
        // The interface is left out here because its first update must come after the level and
        // experience are set below, so it starts from those values.
        foreach (var m in managers) if (!ReferenceEquals(m, ui)) m.DoFirstUpdate();
        manager.LoadMyData(new QRXDictionaryStorage());
        manager.DoFirstUpdate();
        manager.SetPlayerLevel(level);
        manager.SetExpForCurrentPlayerLevel(exp);
        ui.DoFirstUpdate();
        // A frame of zero seconds updates everything once without moving game time.
        Frame(0f);
    }

    public HNZProgressionController bar => (HNZProgressionController)ui.progressionBarController!;
    /// <summary>
    /// Falls back to the first instanced layout while the bar displays no element.
    /// </summary>
    public HNZProgressionElements shown => bar.currentlyDisplayedElement ?? bar.instancedLayouts[0];

    public void Frame(float seconds = 0.05f)
    {
        var vals = new QRXTimeVals(seconds, seconds);
        host.Step(seconds);
        foreach (var m in managers) m.DoUpdate(vals);
        // The progression manager is updated last, so the interface sees a change made in this
        // update on the next frame.
        manager.DoUpdate(vals);
    }

    public void Frames(int count, float seconds = 0.05f) { for (int i = 0; i < count; i++) Frame(seconds); }

    public List<string> SoundsPlayed() => audio.ActiveRequests.Select(r => r.requestedHook!.clip!.name).ToList();

    public IEnumerable<string> Errors => host.LogOf(LogLevel.Error).Select(r => r.Message);

    public void Dispose() => host.Dispose();
}
