using System.Numerics;
using Vantorel.Core;
using Vantorel.Engine;
using Vantorel.Engine.UI;
using Vantorel.Game.Progress;
using Vantorel.UI;

namespace Vantorel.Game.Shell;

/// <summary>
/// Owns the three screens, knows which one is current, switches between them (at once or with slides), lays out
/// the play field through its positioners and, after a won stage, leads the player back to stage select or on to
/// the next stage. Reached through the game logic, which runs its first update and forwards the frame to it.
/// </summary>
public class VTLScreenController : MonoBehaviour
{
    public const float SCREEN_SWITCH_FRAME_RATE_HOLD_SECONDS = 10f;

    public VTLScreenBase? brickGameplayScreen;
    public VTLChapterSelectScreen? chapterSelectScreen;
    public VTLStageSelectScreen? stageSelectScreen;
    public OrbalonScreenLayoutParameters? phonePortraitPlayfieldParameters;
    public OrbalonScreenLayoutParameters? tabletPortraitPlayfieldParameters;
    public OrbalonScreenLayoutParameters? tabletLandscapePlayfieldParameters;
    public OrbalonScreenPositionerBase? portraitPositioner;
    public OrbalonScreenPositionerBase? landscapePositioner;
    public VTLScreenBase? currentScreen;
    public QRXCountdownTimer? frameRateLimiterTimer;
    public OrbalonScreenTransitionAnimationParameters transitionAnimationParams = new();
    public QRXTweenSequencer? transitionSequence;

    /// <summary>
    /// Whether the select screens are set up (their first update, shown once and laid out) when first used instead of
    /// at the first update (<see cref="SetUpSelectScreen"/>): a window's start, whose first screen may need neither.
    /// </summary>
    public bool selectScreensOnFirstUse;

    /// <summary>The select screens whose set-up waits for their first use.</summary>
    [NonSerialized] private readonly List<VTLScreenBase> selectScreensNotSetUp = new();

    /// <summary>The screen and canvas the positioners lay out for; the current ones when not set (tests set it).</summary>
    public Func<OrbalonScreenMetrics>? metricsOverride;

    private readonly Func<bool> frameRateHoldBlocker;
    private Action<int, int>? screenSizeHandler;

    public VTLScreenController() => frameRateHoldBlocker = IsHoldingFrameRate;

    public static VTLScreenController? instance => VTLGameLogic.instance?.screenController;

    // ----- derived values -----

    private static bool IsTablet => QRXAppScreenManager.instance?.isTablet ?? QRXUtil.IsDeviceTablet();

    private static bool IsPortrait
    {
        get
        {
            var s = EngineRuntime.Current.Screen;
            return QRXAppScreenManager.instance is { lastScreenWidth: >= 0 } m ? m.isPortrait : s.Width < s.Height;
        }
    }

    /// <summary>The portrait positioner in portrait or on a phone, else the landscape one.</summary>
    public OrbalonScreenPositionerBase? positioner => IsPortrait || !IsTablet || landscapePositioner is null ? portraitPositioner : landscapePositioner;

    public OrbalonScreenLayoutValues? layoutValues => positioner?.layoutValues;
    public Rect cameraRect => positioner?.cameraRect ?? default;
    public Rect gameBoardRect => positioner?.gameBoardRect ?? default;
    public bool isAnimatingScreenTransition => transitionSequence is { isPlaying: true };

    private IGameplayScreen? gameplay => brickGameplayScreen as IGameplayScreen;

    // ----- first update, frame, layout -----

    public virtual void DoFirstUpdate()
    {
        if (IsTablet)
        {
            portraitPositioner = MakePositioner(false, tabletPortraitPlayfieldParameters);
            landscapePositioner = MakePositioner(true, tabletLandscapePlayfieldParameters);
        }
        else portraitPositioner = MakePositioner(false, phonePortraitPlayfieldParameters);

        stageSelectScreen?.Init(this);
        chapterSelectScreen?.Init(this);
        brickGameplayScreen?.Init(this);
        brickGameplayScreen?.DoFirstUpdate();
        if (selectScreensOnFirstUse)
        {
            selectScreensNotSetUp.Clear();
            if (stageSelectScreen is not null) selectScreensNotSetUp.Add(stageSelectScreen);
            if (chapterSelectScreen is not null) selectScreensNotSetUp.Add(chapterSelectScreen);
            brickGameplayScreen?.ShowImmediately();
        }
        else
        {
            stageSelectScreen?.DoFirstUpdate();
            chapterSelectScreen?.DoFirstUpdate();
            brickGameplayScreen?.ShowImmediately();
            chapterSelectScreen?.ShowImmediately();
            stageSelectScreen?.ShowImmediately();
        }
        Canvas.ForceUpdateCanvases();
        brickGameplayScreen?.HideImmediately();
        stageSelectScreen?.HideImmediately();

        if (QRXAppScreenManager.instance is { } screens)
        {
            screenSizeHandler ??= HandleScreenSizeChanged;
            screens.onScreenSizeChanged.Subscribe(screenSizeHandler);
        }
        UpdateLayout();
    }

    /// <summary>
    /// Sets a select screen up if its set-up waited for its first use (<see cref="selectScreensOnFirstUse"/>): its
    /// first update, shown once and laid out, hidden again, as the first update does; nothing for a screen set up.
    /// </summary>
    public void SetUpSelectScreen(VTLScreenBase? screen)
    {
        if (screen is null || !selectScreensNotSetUp.Remove(screen)) return;
        screen.DoFirstUpdate();
        screen.ShowImmediately();
        Canvas.ForceUpdateCanvases();
        screen.HideImmediately();
    }

    /// <summary>Whether a select screen still waits for its set-up (<see cref="SetUpSelectScreen"/>).</summary>
    public bool IsWaitingForSetUp(VTLScreenBase? screen) => screen is not null && selectScreensNotSetUp.Contains(screen);

    private OrbalonScreenPositionerBase MakePositioner(bool landscape, OrbalonScreenLayoutParameters? parameters)
    {
        if (parameters is null)
        {
            QRXLogger.LogError("VTLScreenController - a layout parameter asset is missing; the built-in values are used");
            parameters = landscape ? new OrbalonScreenLayoutParametersLandscape() : new OrbalonScreenLayoutParametersPortrait();
        }
        OrbalonScreenPositionerBase p = landscape ? new OrbalonScreenPositionerLandscape(this, parameters) : new OrbalonScreenPositionerPortrait(this, parameters);
        if (metricsOverride is { } m) p.metrics = m;
        return p;
    }

    protected override void OnDestroy()
    {
        if (screenSizeHandler is not null) QRXAppScreenManager.instance?.onScreenSizeChanged.Unsubscribe(screenSizeHandler);
        if (frameRateLimiterTimer is not null) QRXAppManager.instance?.frameRateLimiter?.RemoveFrameRateLimiterBlocker(frameRateHoldBlocker);
    }

    public virtual void DoUpdate(QRXTimeVals argTimeVals) => stageSelectScreen?.DoUpdate(argTimeVals);

    public void HandleScreenSizeChanged(int width, int height) => UpdateLayout();

    /// <summary>Lays the play field out, cancels a running slide and hands the values to the gameplay screen.</summary>
    public void UpdateLayout()
    {
        var p = positioner;
        if (p is null) return;
        p.LayoutPlayfield();
        CancelCurrentTransitionAnimation();
        brickGameplayScreen?.UpdateLayout(p.layoutValues);
    }

    /// <summary>Scales a canvas vector into the camera's world units (z 0).</summary>
    public static Vector3 CanvasToWorldVector(Vector2 canvasVector)
    {
        var controller = instance;
        var rect = controller?.cameraRect ?? default;
        var canvas = QRXUIManager.instance?.GetCanvasSize() ?? new Vector2(EngineRuntime.Current.Screen.Width, EngineRuntime.Current.Screen.Height);
        float sx = canvas.X > 0 ? rect.Width / canvas.X : 0f, sy = canvas.Y > 0 ? rect.Height / canvas.Y : 0f;
        return new Vector3(canvasVector.X * sx, canvasVector.Y * sy, 0f);
    }

    public void InitializeAnimationComponents() { }
    public void UpdateSharedElementsLayout() { }

    // ----- the game flow -----

    /// <summary>A stage was dealt: the gameplay screen builds it; the action runs at once on the gameplay screen, else after switching there.</summary>
    public void OnNewGameDealt(Action? onDealComplete)
    {
        gameplay?.HandleDealNewGame();
        if (currentScreen is not null && currentScreen == brickGameplayScreen) onDealComplete?.Invoke();
        else TransitionToGameplayScreen(true, onDealComplete);
    }

    /// <summary>Shows the gameplay screen at once and lets it resume the loaded stage.</summary>
    public void OnGameResumed()
    {
        ShowGameplayScreenImmediately();
        gameplay?.HandleResumeGame();
        GameShellNeighbours.UI?.TryShowBannerAd();
    }

    /// <summary>Destroys the gameplay screen's stage (nothing when there is none).</summary>
    public void DestroyGameplayStage() => gameplay?.DestroyThyself();

    public void PerformGameLostTransition()
    {
        if (currentScreen is not null && currentScreen == stageSelectScreen) return;
        TransitionToStageSelectScreen(true, null);
    }

    /// <summary>After a won stage: the next level on the gameplay screen, else back to stage select with the stage buttons animating.</summary>
    public void PerformGameWonTransition()
    {
        var logic = VTLGameLogic.instance;
        if (logic is null) return;
        if (currentScreen is not null && currentScreen == brickGameplayScreen)
        {
            logic.ContinuousChapterGameplay();
            return;
        }
        if (currentScreen is not null && currentScreen == stageSelectScreen) return;
        int level = Math.Max(logic.levelIndex, 0);
        logic.recentlyCompletedStageIndex = level;
        if (logic.highestUnlockedLevelIndex == level + 1) logic.recentlyUnlockedStageIndex = logic.highestUnlockedLevelIndex;
        SetUpSelectScreen(stageSelectScreen);
        if (stageSelectScreen?.controller?.GetStageButton(level) is { } button) button.onAnimComplete = () => OnStageButtonAnimComplete(true);
        TransitionToStageSelectScreen(true, null);
    }

    /// <summary>After a stage button's animation: the level-start popup of the highest level in this chapter, or the chapter-select screen with its unlock effect.</summary>
    public void OnStageButtonAnimComplete(bool isStageWinSequence)
    {
        var logic = VTLGameLogic.instance;
        if (logic is null) return;
        int first = logic.currentChapterIndex * VTLGameLogic.STAGES_PER_CHAPTER;
        var ui = GameShellNeighbours.UI;
        if (logic.highestUnlockedLevelIndex >= first && logic.highestUnlockedLevelIndex <= first + VTLGameLogic.STAGES_PER_CHAPTER - 1)
        {
            if (currentScreen is not null && currentScreen == stageSelectScreen && ui?.IsLevelStartPopupShowing() != true)
                ui?.ShowLevelSelectPopup(logic.highestUnlockedLevelIndex);
        }
        else if (logic.recentlyUnlockedChapterIndex != -1 && isStageWinSequence)
        {
            TransitionToChapterSelectScreen(true, () => chapterSelectScreen?.controller?.PlayUnlockEffect());
            PlayChapterCompleteSound();
        }
    }

    private static void PlayChapterCompleteSound()
    {
        if (VTLAudioHooks.instance?.chapterCompleteSound is { } hook) QRXAudioManager.instance?.PlayAudioHook(hook, null, 0f, 1);
    }

    // ----- switches -----

    public void OnScreenTransitionStateChanged(bool isPlaying) => brickGameplayScreen?.OnScreenTransitionStateChanged(isPlaying);

    private void OnScreenTransitionStarted()
    {
        brickGameplayScreen?.OnScreenTransitionStateChanged(true);
        GameShellNeighbours.UI?.DismissCurrentToast();
    }

    public void TransitionToGameplayScreen(bool animate, Action? action)
    {
        if (brickGameplayScreen is null || currentScreen == brickGameplayScreen) return;
        currentScreen = brickGameplayScreen;
        OnScreenTransitionStarted();
        if (animate)
        {
            OnScreenTransitionStarted();
            chapterSelectScreen?.HideImmediately();
            stageSelectScreen?.HideImmediately();
            brickGameplayScreen.ShowImmediately();
            var ui = GameShellNeighbours.UI;
            ui?.HideCrossPromoTray();
            // As the immediate switch does: the chapter's background colour and the letter box shown.
            ui?.UpdateGameplayBackgroundColorForChapter();
            ui?.SetGameplayLetterBoxAlpha(1f);
            brickGameplayScreen.OnScreenTransitionStateChanged(false);
        }
        else ShowGameplayScreenImmediately();
        GameShellNeighbours.UI?.TryShowBannerAd();
        action?.Invoke();
    }

    private void ShowGameplayScreenImmediately()
    {
        currentScreen = brickGameplayScreen;
        chapterSelectScreen?.HideImmediately();
        brickGameplayScreen?.ShowImmediately();
        var ui = GameShellNeighbours.UI;
        ui?.UpdateGameplayBackgroundColorForChapter();
        ui?.SetGameplayLetterBoxAlpha(1f);
    }

    public void TransitionToStageSelectScreen(bool animate, Action? action)
    {
        if (stageSelectScreen is null || currentScreen == stageSelectScreen) return;
        SetUpSelectScreen(stageSelectScreen);
        DestroyGameplayStage();
        currentScreen = stageSelectScreen;
        var ui = GameShellNeighbours.UI;
        ui?.ShowBannerAd(false);
        OnScreenTransitionStarted();
        VTLProgressionManager.gameInstance?.ForceDisplayedXPToCurrentXp();
        void Complete()
        {
            BlockFrameRateLimiter(SCREEN_SWITCH_FRAME_RATE_HOLD_SECONDS);
            action?.Invoke();
        }
        if (animate)
        {
            Slide(chapterSelectScreen, SlideKind.ChapterOut, null);
            Slide(stageSelectScreen, SlideKind.StageIn, Complete);
        }
        else
        {
            brickGameplayScreen?.HideImmediately();
            chapterSelectScreen?.HideImmediately();
            stageSelectScreen.ShowImmediately();
            ui?.UpdateGameplayBackgroundColorForChapter();
            ui?.HideCrossPromoTray();
            ui?.SetGameplayLetterBoxAlpha(0f);
            Complete();
        }
    }

    public void TransitionToChapterSelectScreen(bool animate, Action? action)
    {
        if (chapterSelectScreen is null || currentScreen == chapterSelectScreen) return;
        SetUpSelectScreen(chapterSelectScreen);
        DestroyGameplayStage();
        currentScreen = chapterSelectScreen;
        OnScreenTransitionStarted();
        void Complete()
        {
            GameShellNeighbours.UI?.ShowCrossPromoTrayIfAble();
            BlockFrameRateLimiter(SCREEN_SWITCH_FRAME_RATE_HOLD_SECONDS);
            action?.Invoke();
        }
        if (animate)
        {
            Slide(stageSelectScreen, SlideKind.StageOut, null);
            Slide(chapterSelectScreen, SlideKind.ChapterIn, Complete);
        }
        else
        {
            stageSelectScreen?.HideImmediately();
            brickGameplayScreen?.HideImmediately();
            chapterSelectScreen.ShowImmediately();
            GameShellNeighbours.UI?.SetGameplayLetterBoxAlpha(0f);
            Complete();
        }
    }

    // ----- slides -----

    private enum SlideKind { StageIn, StageOut, ChapterIn, ChapterOut }

    /// <summary>
    /// One slide: a tween of the screen's rectangle's horizontal anchors from where they are to the targets, in a new
    /// sequence that becomes <see cref="transitionSequence"/>. The stage-select screen enters from the right and leaves
    /// to the right, the chapter-select screen enters from the left and leaves to the left.
    /// </summary>
    private void Slide(ISlidingScreen? screen, SlideKind kind, Action? onComplete)
    {
        var rect = screen?.slideRect;
        if (rect is null)
        {
            onComplete?.Invoke();
            return;
        }
        var group = screen!.slideCanvasGroup;
        float targetMin = kind switch { SlideKind.StageOut => 1f, SlideKind.ChapterOut => -1f, _ => 0f };
        float targetMax = targetMin + 1f;
        float startMin = rect.anchorMin.X, startMax = rect.anchorMax.X;
        float startAlpha = group?.alpha ?? 1f;
        float? targetAlpha = kind switch { SlideKind.StageIn => 1f, SlideKind.StageOut => 0f, _ => null };
        var p = transitionAnimationParams;

        void SetAnchors(float minX, float maxX)
        {
            rect.anchorMin = new Vector2(minX, rect.anchorMin.Y);
            rect.anchorMax = new Vector2(maxX, rect.anchorMax.Y);
        }

        var tween = new QRXGenericTweener((PerformTweenFunction)((f, _) =>
        {
            float t = Math.Clamp(f, 0f, 1f);
            SetAnchors(startMin + (targetMin - startMin) * t, startMax + (targetMax - startMax) * t);
            if (group is not null && targetAlpha is { } a) group.alpha = startAlpha + (a - startAlpha) * t;
        }), p.screenTransitionDuration, p.screenTransitionDelay, p.screenTransitionEasing);
        bool entering = kind is SlideKind.StageIn or SlideKind.ChapterIn;
        bool finished = false;
        // The slide's end, reached when its tween completes or when it is cancelled: the screen at its targets,
        // switched on (entering) or off (leaving), then the completion action, once.
        void Finish()
        {
            if (finished) return;
            finished = true;
            SetAnchors(targetMin, targetMax);
            if (group is not null && targetAlpha is { } a) group.alpha = a;
            rect.gameObject.SetActive(entering);
            onComplete?.Invoke();
        }
        if (entering) tween.onTweenBegan += () => rect.gameObject.SetActive(true);
        tween.SetOnTweenCompleted(Finish);
        if (kind == SlideKind.ChapterOut) tween.onTweenCleanup += _ => SetAnchors(targetMin, targetMax);

        var sequence = new QRXTweenSequencer();
        sequence.AddTweener(tween);
        transitionSequence = sequence;
        transitionSlideEnd = Finish;
        sequence.StartSequence();
    }

    /// <summary>The end of the remembered slide (<see cref="transitionSequence"/>), run when it is cancelled.</summary>
    [NonSerialized] private Action? transitionSlideEnd;

    /// <summary>
    /// Cancels the remembered slide and forgets it. The slide snaps to its end and its completion runs (the
    /// frame-rate hold, a level-start popup, a chapter-unlock effect), so an entering screen is switched on even when
    /// the layout changed before its tween began.
    /// </summary>
    public void CancelCurrentTransitionAnimation()
    {
        var sequence = transitionSequence;
        var end = transitionSlideEnd;
        transitionSequence = null;
        transitionSlideEnd = null;
        if (sequence is not { isPlaying: true }) return;
        sequence.CancelSequence(false, false);
        end?.Invoke();
    }

    // ----- frame-rate hold -----

    /// <summary>Keeps the full frame rate for <paramref name="seconds"/>; a hold already running ends first, so one blocker exists at a time.</summary>
    public void BlockFrameRateLimiter(float seconds)
    {
        frameRateLimiterTimer?.StopAndCallCompleteDelegate();
        var timer = new QRXCountdownTimer(seconds, OnFrameRateHoldComplete);
        frameRateLimiterTimer = timer;
        timer.Start();
        QRXAppManager.instance?.frameRateLimiter?.AddFrameRateLimiterBlocker(frameRateHoldBlocker);
    }

    private bool IsHoldingFrameRate() => frameRateLimiterTimer is { } t && t.currentState != QRXTimerBase.States.Stop;

    private void OnFrameRateHoldComplete(QRXTimerBase timer)
    {
        if (!ReferenceEquals(timer, frameRateLimiterTimer)) return;
        QRXAppManager.instance?.frameRateLimiter?.RemoveFrameRateLimiterBlocker(frameRateHoldBlocker);
        frameRateLimiterTimer = null;
    }
}
