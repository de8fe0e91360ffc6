/*
 * Tests the standard interface manager's view stack, window sounds, banner checks, toasts, toolbar
 * and input switch, and the safe-area offset component. StandardUIWorld sets up the host, the
 * managers and a recording ad manager, but leaves the interface to StartUI, so that a test class
 * can configure it before its first update. Frame then advances the managers by hand, which lets a
 * test look at the state between a call and the end of its tween. Fakes for the toolbar, the toast
 * system and a banner-showing view record calls for the assertions.
 */
using System.Numerics;
using Vantorel.Ads;
using Vantorel.Core;
using Vantorel.Engine;
using Vantorel.Engine.UI;
using Vantorel.Game.Screens;
using Vantorel.Standard;
using Vantorel.Tests.GameShell;
using Vantorel.Tests.ui_toolkit;
using Vantorel.UI;

namespace Vantorel.Tests.StandardScreens;

/// <summary>The standard interface manager with the game's kind of first update: no bars of its own unless given.</summary>
public sealed class TestStandardUIManager : HNZStandardUIManager
{
    /// <summary>
    /// Starts without named assets; a test that needs one sets it through StartUI's configure step,
    /// ahead of the first update.
    /// </summary>
    public HNZStandardLazyLoadingDefinitions definitions = new();
    public int firstViewPushes, toastSetUps;
    public override HNZStandardLazyLoadingDefinitions? prefabDefs => definitions;

    protected override void CreateToolbar() { }
    protected override void CreateHeader() { }
    protected override void CreatePlayMenu() { }
    protected override void CreateResultsScreen() { }
    protected override void CreateSettingsMenu() { }
    protected override void CreateBasicVictoryUI() { }
    protected override void CreateExperienceAnimationUI() { }
    protected override void CreateHintTextBanner() { }
    /// <summary>
    /// Counts calls in place of the base behaviour, so tests can see how often the hook ran.
    /// </summary>
    protected override void HandleFirstViewPushed() => firstViewPushes++;
    protected override void SetupToastSystem() => toastSetUps++;

    public override void ShowMessageBox(QRXMessageBoxConfig argConfig) { }
    public override void ShowInternetConnectionRequired(Action? onDismiss = null) { }
    public override void ShowAdNotAvailableMessage(Action? onConfirm = null) { }
    public override void ShowNoSkippingAdMessage(Action? onConfirm = null) { }
}

/// <summary>
/// Supplies the two window sounds as silent clips. The clip names "windowIn" and "windowOut" are
/// what SoundsPlayed returns, so renaming them breaks the sound tests.
/// </summary>
public sealed class StandardAudioForUI : HNZAudioManager
{
    public HNZAudioHooks hooks = new()
    {
        windowInSound = new HNZAudioHook(AudioClip.CreateSilent("windowIn", 0.2f, 1000), false),
        windowOutSound = new HNZAudioHook(AudioClip.CreateSilent("windowOut", 0.2f, 1000), false),
    };
    public override HNZAudioHooks? hnzAudioHooks => hooks;
}

/// <summary>
/// A toolbar whose state flips at once but whose completion is held in pendingToggle until the test
/// invokes it. That separates "the toggle was requested" from "the toggle has finished".
/// </summary>
public sealed class FakeToolbar : MonoBehaviour, IToolbar
{
    public bool isToolbarShowing { get; set; } = true;
    public Action? pendingToggle;
    public float GetToolbarTop() => 300f;
    public void SetButtonsInteractable(bool argAllowInteraction) { }
    public void SetButtonInteractable(int argButtonSlot, bool argAllowInteraction) { }
    public bool IsScreenPointBlocked(Vector2 screenPos, Camera? uiCamera) => false;
    public void ToggleToolbar(Action? onCompleted)
    {
        isToolbarShowing = !isToolbarShowing;
        pendingToggle = onCompleted;
    }
}

/// <summary>
/// Counts its updates, so a test can check that the manager drives it once per frame.
/// </summary>
public sealed class FakeToastSystem : MonoBehaviour, IToastSystem
{
    public int updates;
    public void DoUpdate(QRXTimeVals timeVals) => updates++;
    public void DequeueNextToast() { }
}

/// <summary>
/// A view that can ask for a banner and notes the show and hide calls it receives. wantsBanner is
/// its own wish; whether a banner appears also depends on the ad manager.
/// </summary>
public sealed class BannerPopup : TestView, QRXIBannerAdDisplayer
{
    public bool wantsBanner = true;
    public List<string> calls = new();
    public bool ShouldShowBannerAd() => wantsBanner;
    public QRXBannerAdPosition GetBannerAdPosition() => QRXBannerAdPosition.TopCenter;
    public void ShowBannerAd(QRXInternalBannerAdDefinition? definition) => calls.Add("show");
    public void HideBannerAd() => calls.Add("hide");
}

/// <summary>A world with the standard interface manager over the view stack, an audio manager with the window sounds, and a recording ad manager.</summary>
public abstract class StandardUIWorld : IDisposable
{
    protected readonly HeadlessHost host;
    protected readonly QRXTimerManager timers;
    protected readonly QRXAppScreenManager screen;
    protected readonly QRXTweenManager tweens;
    protected readonly StandardAudioForUI audio;
    protected readonly CallLog log = new();
    protected readonly FakeAds ads;
    protected readonly List<string> viewLog = new();
    protected TestStandardUIManager ui = null!;

    protected StandardUIWorld(Rect? safeArea = null)
    {
        // The host comes before the game objects, and the safe area is set before an interface is
        // built on that screen.
        host = new HeadlessHost(540, 960, 160f);
        if (safeArea is { } area) host.Screen.SafeArea = area;
        // These caches are reached statically and so outlive a single test. They are cleared here
        // and again in Dispose, to keep values worked out for one screen away from the next.
        QRXUtil.ClearCaches();
        var managers = new GameObject("managers");
        timers = managers.AddComponent<QRXTimerManager>();
        screen = managers.AddComponent<QRXAppScreenManager>();
        tweens = managers.AddComponent<QRXTweenManager>();
        audio = managers.AddComponent<StandardAudioForUI>();
        // The seam is static, so each world puts in its own FakeAds, tied to this test's log.
        QRXSeam<IAdManager>.instance = ads = new FakeAds(log);
    }

    /// <summary>
    /// The configure step runs between Build and the first updates, because the interface reads its
    /// definitions during its first update. The closing zero-length frame runs one round of updates
    /// without moving time on.
    /// </summary>
    protected void StartUI(Action<TestStandardUIManager>? configure = null)
    {
        ui = QRXInterfaceRoot.Build<TestStandardUIManager>();
        configure?.Invoke(ui);
        screen.DoFirstUpdate();
        ui.DoFirstUpdate();
        Frame(0f);
    }

    /// <summary>
    /// Updates run in a fixed order, with audio last, so a sound the interface asks for is in place
    /// by the time audio is updated.
    /// </summary>
    protected void Frame(float seconds = 0.05f)
    {
        var vals = new QRXTimeVals(seconds, seconds);
        timers.DoUpdate(vals);
        screen.DoUpdate(vals);
        tweens.DoUpdate(vals);
        ui.DoUpdate(vals);
        audio.DoUpdate(vals);
    }

    protected void Frames(int count) { for (int i = 0; i < count; i++) Frame(); }

    /// <summary>
    /// Makes an inactive view under the interface root, leaving it to ShowView to bring it up. With
    /// slides false the presentation is null, so there is no tween and the view comes and goes at
    /// once.
    /// </summary>
    protected T View<T>(string name, bool slides) where T : TestView, new()
    {
        var rt = UIObjects.CreateRect(name, ui.uiRoot!, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(1200, 900));
        rt.gameObject.SetActive(false);
        var view = rt.gameObject.AddComponent<T>();
        view.log = viewLog;
        view.presentation = slides ? new QRXPresentationParams() : null;
        return view;
    }

    protected List<string> SoundsPlayed() => audio.ActiveRequests.Select(r => r.requestedHook!.clip!.name).ToList();

    public void Dispose()
    {
        QRXUtil.ClearCaches();
        host.Dispose();
    }
}

public sealed class StandardUIManagerTests : StandardUIWorld
{
    /// <summary>
    /// Starts with the default definitions; the test classes that need other settings call StartUI
    /// themselves.
    /// </summary>
    public StandardUIManagerTests() => StartUI();

    /// <summary>
    /// The sound needs both conditions: a sliding view with the default sound plays "windowIn",
    /// while dropping either the slide or the default sound leaves the list empty.
    /// </summary>
    [Theory]
    [InlineData(false, true, new string[0])]
    [InlineData(true, true, new[] { "windowIn" })]
    [InlineData(true, false, new string[0])]
    public void APush_PlaysTheWindowInSound_OnlyWithATweenAndTheDefaultSound(bool slides, bool defaultSound, string[] sounds)
    {
        ui.ShowView(View<TestView>("a", slides), null, null, true, defaultSound);
        Frame();
        Assert.Equal(sounds, SoundsPlayed());
    }

    [Theory]
    [InlineData(false, new string[0])]
    [InlineData(true, new[] { "windowOut" })]
    public void ADismissal_PlaysTheWindowOutSound_OnlyWithATween(bool slides, string[] sounds)
    {
        var view = View<TestView>("a", slides);
        // Shown with the default sound off, and given ten frames (0.5 s) to finish sliding in, so
        // that a sound heard later can come only from the dismissal.
        ui.ShowView(view, null, null, true, false);
        Frames(10);
        ui.DismissView(view);
        Frame();
        Assert.Equal(sounds, SoundsPlayed());
    }

    [Fact]
    public void TheFirstViewHook_RunsForTheFirstShowingView_IncludingWhenTheOnlyViewIsLeaving()
    {
        var a = View<TestView>("a", slides: true);
        var b = View<TestView>("b", slides: false);
        ui.ShowView(a);
        // The second push finds a view already showing, so the count stays at 1.
        ui.ShowView(b);
        Assert.Equal(1, ui.firstViewPushes);

        Frames(10);
        ui.DismissViewImmediately(b);
        ui.DismissView(a); // slides out: still on the stack, but leaving
        // With b gone and a still sliding out, the stack is not empty but has no view that is
        // staying. Pushing c therefore counts as a first view again, and the count goes to 2.
        var c = View<TestView>("c", slides: false);
        ui.ShowView(c);
        Assert.Equal(2, ui.firstViewPushes);
    }

    [Fact]
    public void TheLastViewPopped_IsRaisedOnce_AfterTheLastPop()
    {
        var a = View<TestView>("a", slides: true);
        var b = View<TestView>("b", slides: false);
        int raised = 0;
        bool aGoneWhenRaised = false;
        // The stack is inspected inside the handler, which shows that the last view has already
        // gone when the event is raised, not merely by the end of the test.
        ui.onLastViewPopped += () => { raised++; aGoneWhenRaised = !ui.IsViewDisplayed(); };
        ui.ShowView(a);
        ui.ShowView(b);
        Frames(10);

        ui.DismissViewImmediately(b);
        // One view remains on the stack, so popping b must not raise the event.
        Assert.Equal(0, raised);
        ui.DismissView(a);
        Assert.Equal(0, raised); // the slide is running
        Frames(10);
        Assert.Equal(1, raised);
        Assert.True(aGoneWhenRaised);
    }

    [Fact]
    public void TheBannerCheck_ClearsTheBannerForAViewThatWantsNone_AndShowsItForOneThatDoes()
    {
        ui.ShowView(View<TestView>("plain", false));
        Assert.Equal(new[] { "ads.dismissBanner" }, log.lines);

        log.lines.Clear();
        var banner = View<BannerPopup>("banner", false);
        ui.ShowView(banner);
        Assert.Equal(new[] { "ads.showBanner TopCenter" }, log.lines);
        Assert.Equal(new[] { "show" }, banner.calls);

        log.lines.Clear();
        // The view still wants a banner, but switching ads off in the manager overrides that: the
        // banner is dismissed and the view is told to hide its slot.
        ads.adsEnabled = false;
        ui.CheckIfNeedToShowBannerAd(banner);
        Assert.Equal(new[] { "ads.dismissBanner" }, log.lines);
        Assert.Equal("hide", banner.calls.Last());
    }

    [Fact]
    public void Toasts_CanShowOnlyWithNoViewNoLoadingScreenAndNoAd()
    {
        Assert.True(ui.CanDisplayToast());
        // Display and queueing are separate questions: a null toast is refused even at a moment
        // when showing one is allowed.
        Assert.False(ui.CanEnqueueToast(null));
        var view = View<TestView>("a", false);
        ui.ShowView(view);
        Assert.False(ui.CanDisplayToast());
        ui.DismissViewImmediately(view);
        Assert.True(ui.CanDisplayToast());

        // A running ad blocks showing a toast and dismissing one. It is switched off again below,
        // so that the loading screen is tested on its own.
        QRXAdParamsProvider.instance.isShowingAd = true;
        Assert.False(ui.CanDisplayToast());
        Assert.False(ui.PerUpdateCanDismissToast());
        QRXAdParamsProvider.instance.isShowingAd = false;

        LoadingScreenFlag.Set(true);
        Assert.False(ui.CanDisplayToast());
        // Unlike an ad, a loading screen stops new toasts but still lets the current one be
        // dismissed.
        Assert.True(ui.PerUpdateCanDismissToast());
    }

    [Fact]
    public void WithAnEmptyToastEntry_ThereIsNoToastSystem_AndItsHookIsNotCalled()
    {
        Assert.Null(ui.toastSystem);
        Assert.Equal(0, ui.toastSetUps);
        // These frames check that updating without a toast system does not throw.
        Frames(2);
    }

    [Fact]
    public void SetToolbarShowing_WithTheSameState_CallsTheCompletionAtOnce_ElseWhenTheToggleCompletes()
    {
        int done = 0;
        ui.SetToolbarShowing(true, () => done++);
        Assert.Equal(1, done); // no toolbar: nothing to do

        var bar = new GameObject("toolbar").AddComponent<FakeToolbar>();
        ui.toolbar = bar;
        // The bar already reports itself as showing, so no toggle is needed and the completion
        // runs inside the call.
        ui.SetToolbarShowing(true, () => done++);
        Assert.Equal(2, done);

        // A real change flips the bar straight away, yet the count stays at 2 until pendingToggle
        // is invoked, when it reaches 3.
        ui.SetToolbarShowing(false, () => done++);
        Assert.Equal(2, done);
        Assert.False(bar.isToolbarShowing);
        bar.pendingToggle!();
        Assert.Equal(3, done);
    }

    [Fact]
    public void InputCanBeSwitchedOffAndOn()
    {
        // Held in a local before input is switched off, so both checks look at the same object.
        var es = (ui.eventSystem ?? EventSystem.current)!;
        ui.DisableInput();
        Assert.False(es.gameObject.ActiveSelf);
        ui.EnableInput();
        Assert.True(es.gameObject.ActiveSelf);
    }
}

public sealed class StandardUIToastSystemTests : StandardUIWorld
{
    [Fact]
    public void ANamedToastSystem_IsCreated_SetUp_AndUpdatedEveryFrame()
    {
        // Registered before StartUI, since the toast system is created during start-up. The key is
        // the asset path used below without its "Assets/Resources/" prefix and ".prefab" ending;
        // the two must stay matched.
        host.Runtime.Resources.RegisterTemplate("Toasts/ToastSystem", () =>
        {
            var go = new GameObject("ToastSystem");
            go.AddComponent<FakeToastSystem>();
            return go;
        });
        StartUI(m => m.definitions.toastSystem = new QRXStringBackedAsset("Assets/Resources/Toasts/ToastSystem.prefab"));
        var toasts = Assert.IsType<FakeToastSystem>(ui.toastSystem);
        Assert.Equal(1, ui.toastSetUps);
        // Start-up already runs a frame, so the test compares against the count so far instead of
        // expecting exactly 3.
        int before = toasts.updates;
        Frames(3);
        Assert.Equal(before + 3, toasts.updates);
    }
}

/// <summary>
/// Checks how far QRXSafeAreaOffset moves a rectangle's edges while active, and that it puts them
/// back when deactivated. The safe area starts 20 px from the left and is 520 wide, which reaches
/// the right edge at 540; it runs from 60 to 930 of 960, leaving 30 at the top.
/// </summary>
public sealed class SafeAreaOffsetTests : StandardUIWorld
{
    // 30 px unsafe at the top and 60 px at the bottom of a 540 × 960 screen, 20 px on the left.
    public SafeAreaOffsetTests() : base(new Rect(20, 60, 520, 870)) => StartUI();

    /// <summary>
    /// Turns screen pixels into interface units, 2048 of them across 540 px: 30 px becomes about
    /// 113.8 and 60 px about 227.6.
    /// </summary>
    private static float Px(float pixels) => pixels * 2048f / 540f;

    /// <summary>
    /// Moving inwards means a positive offset min and a negative offset max; inverting the top edge
    /// pushes it outwards instead, hence the plus sign. In the last case the screen is about 3641
    /// units high, so a centred 1000-unit square has about 1320 clear above and below, more than
    /// either margin, and overlap mode leaves it alone.
    /// </summary>
    public static TheoryData<string, QRXSafeAreaOffset.OffsetOptions, QRXSafeAreaOffset.OffsetOptions, bool, bool, Vector2, Vector2> Cases => new()
    {
        // case, edges, inverted edges, overlap mode, rectangle in the middle, offset min, offset max
        { "top and bottom", QRXSafeAreaOffset.OffsetOptions.Top | QRXSafeAreaOffset.OffsetOptions.Bottom, 0, false, false,
            new(0, Px(60)), new(0, -Px(30)) },
        { "left only", QRXSafeAreaOffset.OffsetOptions.Left, 0, false, false, new(Px(20), 0), Vector2.Zero },
        { "top inverted", QRXSafeAreaOffset.OffsetOptions.Top, QRXSafeAreaOffset.OffsetOptions.Top, false, false, Vector2.Zero, new(0, Px(30)) },
        { "overlap, full screen", QRXSafeAreaOffset.OffsetOptions.Top | QRXSafeAreaOffset.OffsetOptions.Bottom, 0, true, false,
            new(0, Px(60)), new(0, -Px(30)) },
        { "overlap, clear of the margins", QRXSafeAreaOffset.OffsetOptions.Top | QRXSafeAreaOffset.OffsetOptions.Bottom, 0, true, true,
            Vector2.Zero, Vector2.Zero },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void TheEdgesMoveInByTheUnsafeMargins(string @case, QRXSafeAreaOffset.OffsetOptions edges, QRXSafeAreaOffset.OffsetOptions inverted,
        bool overlap, bool middle, Vector2 min, Vector2 max)
    {
        var rect = middle
            ? UIObjects.CreateRect("middle", ui.uiRoot!, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(1000, 1000))
            : UIObjects.CreateRect("full", ui.uiRoot!);
        if (!middle) rect.Stretch();
        // Expected values are relative to these, because the centred rectangle's offsets are not
        // zero to begin with.
        var startMin = rect.offsetMin;
        var startMax = rect.offsetMax;
        // The object is inactive while the component is added and its options set, so activating
        // it applies the complete settings in one go.
        rect.gameObject.SetActive(false);
        var offset = rect.gameObject.AddComponent<QRXSafeAreaOffset>();
        offset.offsetOptions = edges;
        offset.invertOffset = inverted;
        offset.useOverlapMode = overlap;
        rect.gameObject.SetActive(true);

        Assert.True(Near(startMin + min, rect.offsetMin) && Near(startMax + max, rect.offsetMax),
            $"{@case}: {rect.offsetMin} {rect.offsetMax}");

        // Deactivating must undo the move exactly, or repeated switching would make the offsets
        // pile up.
        rect.gameObject.SetActive(false);
        Assert.True(Near(startMin, rect.offsetMin) && Near(startMax, rect.offsetMax));
    }

    /// <summary>
    /// Half a unit of slack covers rounding in the pixel conversion and is far below the smallest
    /// margin tested, about 75.9.
    /// </summary>
    private static bool Near(Vector2 a, Vector2 b) => Vector2.Distance(a, b) < 0.5f;
}
