using System.Numerics;
using Vantorel.Core;
using Vantorel.Engine;
using Vantorel.Engine.UI;
using Vantorel.UI;

namespace Vantorel.Tests.ui_toolkit;

/// <summary>
/// A fresh world with the timer, screen, tween and interface managers over a 540 × 960 phone screen (canvas
/// 2048 × 3640.9), started and driven frame by frame in the application's order: timers, screen, tweens, interface.
/// </summary>
public sealed class ViewTestWorld : IDisposable
{
    public readonly HeadlessHost Host;
    public readonly QRXTimerManager Timers;
    public readonly QRXAppScreenManager Screen;
    public readonly QRXTweenManager Tweens;
    public readonly RecordingUIManager UI;
    public readonly List<string> Log = new();

    public ViewTestWorld() : this(new HeadlessHost(540, 960, 160f)) { }

    /// <summary>Over a host whose screen (size, density, safe area) the test has set.</summary>
    public ViewTestWorld(HeadlessHost host)
    {
        Host = host;
        var managers = new GameObject("managers");
        Timers = managers.AddComponent<QRXTimerManager>();
        Screen = managers.AddComponent<QRXAppScreenManager>();
        Tweens = managers.AddComponent<QRXTweenManager>();
        UI = QRXInterfaceRoot.Build<RecordingUIManager>();
        UI.log = Log;
        Screen.DoFirstUpdate();
        UI.DoFirstUpdate();
        Frame(0f); // the start's second layout announcement
        Log.Clear();
    }

    public RectTransform Root => UI.uiRoot!;
    public QRXBackgroundDimmerShared Dimmer => UI.sharedBackgroundDimmer!;

    public void Frame(float gameSeconds = 0.05f)
    {
        var vals = new QRXTimeVals(gameSeconds, gameSeconds);
        Timers.DoUpdate(vals);
        Screen.DoUpdate(vals);
        Tweens.DoUpdate(vals);
        UI.DoUpdate(vals);
    }

    public void Frames(int count, float gameSeconds = 0.05f)
    {
        for (int i = 0; i < count; i++) Frame(gameSeconds);
    }

    /// <summary>A 1200 × 900 view under the root, inactive until pushed; with a slide of 0.2 s from the bottom when <paramref name="slides"/>.</summary>
    public TestView View(string name, bool slides = false, bool covering = false)
        => AddView<TestView>(name, slides, covering);

    public TestPopup Popup(string name, bool slides = false, bool dismissOnDimmerTap = false)
    {
        var popup = AddView<TestPopup>(name, slides, false);
        popup.dismissOnDimmerTap = dismissOnDimmerTap;
        return popup;
    }

    private T AddView<T>(string name, bool slides, bool covering) where T : TestView, new()
    {
        var rt = UIObjects.CreateRect(name, Root, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(1200, 900));
        rt.gameObject.SetActive(false);
        var view = rt.gameObject.AddComponent<T>();
        view.log = Log;
        view.presentation = slides ? new QRXPresentationParams() : null;
        view.covering = covering;
        return view;
    }

    /// <summary>An object under the root registered as a persistent bar.</summary>
    public TestBar Bar(string name)
    {
        var bar = UIObjects.CreateRect(name, Root).gameObject.AddComponent<TestBar>();
        UI.persistentViews.Add(bar);
        return bar;
    }

    public bool Logged(string fragment) => Host.Logged(fragment);

    public void Dispose()
    {
        Host.Dispose();
    }
}

/// <summary>The core interface manager, noting each visibility check in the shared log.</summary>
public sealed class RecordingUIManager : CoreUIManager
{
    public List<string>? log;

    public override bool CheckForUIVisibility(int startIndex)
    {
        log?.Add("visibility");
        return base.CheckForUIVisibility(startIndex);
    }
}

/// <summary>A view that notes its callbacks ("name: was shown") and answers the view contract from its fields.</summary>
public class TestView : MonoBehaviour, QRXIPresentableUIView, QRXIUpdatable, QRXIFullScreenCover
{
    public List<string>? log;
    public QRXPresentationParams? presentation;
    public bool covering;
    public bool backConsumes = true;
    public int updates;

    private void Note(string what) => log?.Add($"{gameObject.Name}: {what}");

    public void ViewWillBeShown() => Note("will be shown");
    public void ViewWasShown() => Note("was shown");
    public void ViewWillBeDismissed() => Note("will be dismissed");
    public void ViewWasDismissed() => Note("was dismissed");

    public bool HandleBackButtonPressed()
    {
        Note("back");
        return backConsumes;
    }

    public QRXPresentationParams? GetPresentationParams() => presentation;
    public Transform? GetPresentationTarget() => null;
    public bool IsCovering() => covering;
    public void DoUpdate(QRXTimeVals timeVals) => updates++;
}

/// <summary>A popup that dims what lies below it.</summary>
public sealed class TestPopup : TestView, QRXIPopup, QRXIDimmableView
{
    public bool dismissOnDimmerTap;
    public bool dimOnlyOnTablet;
    public int dimmerTaps;

    public bool onlyDimTablet => dimOnlyOnTablet;
    public bool clickingDimmerDismissesView => dismissOnDimmerTap;
    public void ViewDismissedByClickingDimmer() => dimmerTaps++;
    public bool ShouldDoSafeAreaDim() => false;
}

public sealed class TestBar : MonoBehaviour, QRXIPersistentUI { }
