using System.Numerics;
using Vantorel.Core;
using Vantorel.Engine;
using Vantorel.Engine.UI;

namespace Vantorel.UI;

/// <summary>
/// The interface manager's view stack: the presented views (bottom first), their show and dismiss tweens, the four
/// view callbacks, the visibility rule for covering views and persistent bars, the dimmers, the back key and the
/// controllers made from templates. The canvas half (QRXUIManager.CanvasMetrics.cs) keeps the canvas, the layout and
/// screen changes. The layer above supplies the concrete manager with the four message operations.
/// </summary>
public abstract partial class QRXUIManager : QRXSingletonManagerBehaviour<QRXUIManager>
{
    // ----- scene references (set where the scene is built) -----
    public QRXBackgroundDimmerShared? sharedBackgroundDimmer;
    [NonSerialized] protected QRXBackgroundDimmerShared? sharedSafeAreaDimmer;

    // ----- the stack -----
    [NonSerialized] public readonly QRXOrderedSet<QRXIPersistentUI> persistentViews = new();
    [NonSerialized] protected readonly List<QRXIPresentableUIView> displayedViews = new();
    [NonSerialized] protected readonly List<QRXIPresentableUIView> dismissingViews = new();
    [NonSerialized] protected QRXTweenerBase? viewTweenerIn;
    [NonSerialized] protected readonly List<QRXTweenerBase?> currentViewOutTweeners = new();

    /// <summary>The stack went from empty to one view.</summary>
    [NonSerialized] public readonly QRXEvent onViewBlocked = new();
    /// <summary>After a pop, no view remains that is not being dismissed.</summary>
    [NonSerialized] public readonly QRXEvent onViewUnblocked = new();
    /// <summary>After every completed dismissal (after the caller's callback).</summary>
    [NonSerialized] public readonly QRXEvent OnViewDismissed = new();

    /// <summary>The safe-area dimmer (made at start on a device with a safe area).</summary>
    public QRXBackgroundDimmerShared? GetSharedSafeAreaDimmer() => sharedSafeAreaDimmer;

    // ----- stack operations -----

    /// <summary>
    /// Pushes a view: activates it above its siblings, dims for it, <c>ViewWillBeShown</c>, joins the stack, then the show
    /// tween (a caller-made one has its completions replaced) and, when it ends, <c>ViewWasShown</c> and
    /// <paramref name="onViewTweenComplete"/>. A view already on the stack is ignored.
    /// </summary>
    public virtual void ShowView(QRXIPresentableUIView argViewToPush, QRXTweenerBase? argTweener = null, Action? onViewTweenComplete = null,
        bool argAddTweenIfMissing = true, bool argPlayDefaultSound = true)
    {
        if (argViewToPush is null || displayedViews.Contains(argViewToPush)) return;

        bool foundTween = RemoveTweenForView(argViewToPush, true);
        if (!foundTween && viewTweenerIn is { } runningIn)
        {
            viewTweenerIn = null;
            runningIn.Remove(true, true);
        }

        HandlePushedView(argViewToPush);
        displayedViews.Add(argViewToPush);

        var tweener = argTweener;
        if (tweener is null && argAddTweenIfMissing && argViewToPush.GetPresentationParams() is { } presentation)
            tweener = CreateTweener(argViewToPush, presentation.presentParameters, foundTween);

        void ShowCompletion()
        {
            viewTweenerIn = null;
            HandleShownView(argViewToPush);
            onViewTweenComplete?.Invoke();
        }

        if (tweener is not null)
        {
            HandleViewPushAnimationStarted(argPlayDefaultSound);
            tweener.SetOnTweenCompleted(ShowCompletion);
            viewTweenerIn = tweener;
            tweener.Start();
        }
        else
        {
            ShowCompletion();
        }

        if (displayedViews.Count == 1) onViewBlocked.Trigger();
    }

    /// <summary>
    /// Starts a dismissal: false when the view is not on the stack or already leaving (or, without
    /// <paramref name="argIgnoreViewState"/>, not the top entry). The view leaves the stack when its dismiss tween ends.
    /// </summary>
    public bool DismissView(QRXIPresentableUIView argViewToDismiss, QRXTweenerBase? argTweener = null, Action? argOnViewTweenComplete = null,
        bool argAddTweenIfMissing = true, bool argIgnoreViewState = true, bool argPlayDefaultSound = true)
    {
        displayedViews.RemoveAll(IsEmpty);
        if (argViewToDismiss is null || dismissingViews.Contains(argViewToDismiss) || !displayedViews.Contains(argViewToDismiss)) return false;
        if (!argIgnoreViewState && !ReferenceEquals(displayedViews[^1], argViewToDismiss)) return false;

        bool foundTween = RemoveTweenForView(argViewToDismiss, false);
        dismissingViews.Add(argViewToDismiss);
        HandleViewThatWillBeDismissed(argViewToDismiss);

        var tweener = argTweener;
        if (tweener is null && argAddTweenIfMissing && argViewToDismiss.GetPresentationParams() is { } presentation)
            tweener = CreateTweener(argViewToDismiss, presentation.dismissParameters, foundTween);

        void DismissCompletion()
        {
            if (tweener is not null) currentViewOutTweeners.Remove(tweener);
            displayedViews.Remove(argViewToDismiss);
            HandlePoppedView(argViewToDismiss);
            dismissingViews.Remove(argViewToDismiss);
            argOnViewTweenComplete?.Invoke();
            OnViewDismissed.Trigger();
        }

        if (tweener is null)
        {
            DismissCompletion();
            return true;
        }
        HandleViewPopAnimationStarted(argPlayDefaultSound);
        DropFinishedOutTweeners();
        currentViewOutTweeners.Add(tweener);
        tweener.SetOnTweenCompleted(DismissCompletion);
        tweener.Start();
        return true;
    }

    /// <summary>Dismisses without a tween; a tweened dismissal already running is ended at its end value, which completes it.</summary>
    public void DismissViewImmediately(QRXIPresentableUIView argViewToDismiss, bool argPlayDefaultSound = true)
    {
        if (argViewToDismiss is null) return;
        if (dismissingViews.Contains(argViewToDismiss))
        {
            var target = GetTargetOf(argViewToDismiss);
            foreach (var t in currentViewOutTweeners.ToArray())
            {
                if (t is null || !TweenTargets(t, target)) continue;
                currentViewOutTweeners.Remove(t);
                t.Remove(true, true);
                return;
            }
            return;
        }
        DismissView(argViewToDismiss, null, null, false, true, argPlayDefaultSound);
    }

    /// <summary>Every view off the stack without tweens, bottom to top; then every dismiss tween still running ends at its end value.</summary>
    public virtual void DismissAllViewsImmediately()
    {
        foreach (var view in displayedViews.ToArray())
            DismissView(view, null, null, false, true, true);
        EndAllDismissTweens();
    }

    /// <summary>False when the stack is empty or a view animates; otherwise the top entry's answer.</summary>
    public virtual bool OnAndroidBackButtonPressed()
    {
        if (displayedViews.Count == 0 || IsViewAnimating()) return false;
        return displayedViews[^1].HandleBackButtonPressed();
    }

    // ----- queries -----

    /// <summary>Whether the stack is not empty (views being dismissed count).</summary>
    public bool IsViewDisplayed() => displayedViews.Count > 0;

    /// <summary>Whether the view is on the stack, shown or being dismissed.</summary>
    public bool IsViewOnStack(QRXIPresentableUIView argView) => displayedViews.Contains(argView);

    /// <summary>Whether the view is on the stack and not being dismissed.</summary>
    public bool IsViewDisplayed(QRXIPresentableUIView argView) => displayedViews.Contains(argView) && !dismissingViews.Contains(argView);

    /// <summary>From the top down, the first view on the stack that is not being dismissed.</summary>
    public QRXIPresentableUIView? GetTopDisplayedView()
    {
        for (int i = displayedViews.Count - 1; i >= 0; i--)
            if (!dismissingViews.Contains(displayedViews[i])) return displayedViews[i];
        return null;
    }

    /// <summary>The top entry, being dismissed or not.</summary>
    public QRXIPresentableUIView? GetTopmostUI() => displayedViews.Count > 0 ? displayedViews[^1] : null;

    /// <summary>Whether some entry's exact type is the type (views being dismissed count; subclasses do not).</summary>
    public bool IsViewTypeDisplayed(Type argType) => displayedViews.Any(v => v is not null && v.GetType() == argType);

    /// <summary>Bottom up, the first entry that is a <typeparamref name="T"/> and not being dismissed.</summary>
    public T? GetShowingUI<T>() where T : class
    {
        foreach (var v in displayedViews)
            if (v is T t && !dismissingViews.Contains(v)) return t;
        return null;
    }

    public bool IsShowingUI<T>() where T : class => GetShowingUI<T>() is not null;

    /// <summary>A show tween runs or a dismiss tween is listed.</summary>
    public bool IsViewAnimating() => viewTweenerIn is not null || currentViewOutTweeners.Count > 0;

    /// <summary>Some entry of the stack is not being dismissed.</summary>
    public bool WillAnyViewBeShowing()
    {
        // Asked at every touch while aiming: a loop, not a query with a closure.
        foreach (var v in displayedViews)
            if (!dismissingViews.Contains(v)) return true;
        return false;
    }

    /// <summary>The stack, bottom first (a copy).</summary>
    public IReadOnlyList<QRXIPresentableUIView> GetDisplayedViews() => displayedViews.ToArray();

    public Camera? GetUiCamera() => uiCamera;
    public RectTransform? GetUiRoot() => uiRoot;
    public QRXCanvasPair? GetUIRootCanvas() => uiRootCanvas;

    // ----- visibility -----

    public bool CheckForUIVisibility() => CheckForUIVisibility(displayedViews.Count - 1);

    /// <summary>
    /// From <paramref name="startIndex"/> down: each entry active while no covering view that is not leaving has been
    /// passed; then every persistent bar the same. Answers whether what lies below the scanned range stays visible.
    /// </summary>
    public virtual bool CheckForUIVisibility(int startIndex)
    {
        bool visible = true;
        for (int i = Math.Min(startIndex, displayedViews.Count - 1); i >= 0; i--)
        {
            var entry = displayedViews[i];
            if (entry is Component c && c) c.gameObject.SetActive(visible);
            if (visible && entry is QRXIFullScreenCover cover && cover.IsCovering() && !dismissingViews.Contains(entry)) visible = false;
        }
        foreach (var bar in persistentViews.ToArray())
            if (bar is Component c && c) c.gameObject.SetActive(visible);
        return visible;
    }

    // ----- dimmer colour -----

    public void SetBackgroundDimmerColor(Color customEndColor)
    {
        sharedBackgroundDimmer?.SetCustomEndColor(customEndColor);
        if (DeviceHasSafeArea()) sharedSafeAreaDimmer?.SetCustomEndColor(customEndColor);
    }

    public void ResetBackgroundDimmerColor()
    {
        sharedBackgroundDimmer?.ResetCustomEndColor();
        if (DeviceHasSafeArea()) sharedSafeAreaDimmer?.ResetCustomEndColor();
    }

    // ----- hooks (an override calls the base first) -----

    /// <summary>Before the view joins the stack: active, drawn above its siblings, interactable, dimmed for, told it will be shown.</summary>
    protected virtual void HandlePushedView(QRXIPresentableUIView argView)
    {
        if (argView is Component c && c)
        {
            c.gameObject.SetActive(true);
            c.transform.SetAsLastSibling();
            if (c.GetComponent<CanvasGroup>() is { } group) group.interactable = true;
        }
        DimForView(argView);
        argView.ViewWillBeShown();
    }

    /// <summary>When the show tween ended (or at once without one): the visibility rule, then <c>ViewWasShown</c>.</summary>
    protected virtual void HandleShownView(QRXIPresentableUIView argView)
    {
        CheckForUIVisibility();
        argView.ViewWasShown();
    }

    /// <summary>The concrete manager plays its window-in sound here when asked.</summary>
    protected virtual void HandleViewPushAnimationStarted(bool playDefaultSound = true) { }

    /// <summary>At the start of a dismissal: the dimmer cleared, <c>ViewWillBeDismissed</c>, not interactable, the views below visible again.</summary>
    protected virtual void HandleViewThatWillBeDismissed(QRXIPresentableUIView argView)
    {
        ClearDimmerForView(argView);
        argView.ViewWillBeDismissed();
        if (argView is Component c && c && c.GetComponent<CanvasGroup>() is { } group) group.interactable = false;
        int index = displayedViews.IndexOf(argView);
        if (index < 0) index = displayedViews.Count;
        CheckForUIVisibility(index - 1);
    }

    /// <summary>After the view left the stack: inactive, <c>ViewWasDismissed</c>, and unblocked when nothing stays.</summary>
    protected virtual void HandlePoppedView(QRXIPresentableUIView argView)
    {
        if (IsEmpty(argView)) return;
        if (argView is Component c) c.gameObject.SetActive(false);
        argView.ViewWasDismissed();
        if (!WillAnyViewBeShowing()) onViewUnblocked.Trigger();
    }

    /// <summary>The concrete manager plays its window-out sound here when asked.</summary>
    protected virtual void HandleViewPopAnimationStarted(bool playDefaultSound = true) { }

    // ----- message operations of the concrete manager -----

    public abstract void ShowMessageBox(QRXMessageBoxConfig argConfig);
    public abstract void ShowInternetConnectionRequired(Action? onDismiss = null);
    public abstract void ShowAdNotAvailableMessage(Action? onConfirm = null);
    public abstract void ShowNoSkippingAdMessage(Action? onConfirm = null);

    // ----- dimming -----

    private void DimForView(QRXIPresentableUIView argView)
    {
        if (argView is not QRXIDimmableView view) return;
        QRXBackgroundDimmerShared? dimmer;
        OnBackgroundDimmerClicked? click = null;
        if (view.ShouldDoSafeAreaDim())
        {
            if (!CreateSharedSafeAreaDimmerIfNeeded()) return;
            dimmer = sharedSafeAreaDimmer;
        }
        else
        {
            if (view.onlyDimTablet && !ScreenIsTablet()) return;
            if (view.clickingDimmerDismissesView) click = _ => view.ViewDismissedByClickingDimmer();
            dimmer = sharedBackgroundDimmer;
        }
        if (dimmer) dimmer!.AddUser(view, click);
    }

    private void ClearDimmerForView(QRXIPresentableUIView argView)
    {
        if (argView is not QRXIDimmableView view) return;
        if (view.ShouldDoSafeAreaDim())
        {
            if (CreateSharedSafeAreaDimmerIfNeeded()) sharedSafeAreaDimmer!.RemoveUser(view);
            return;
        }
        if (view.onlyDimTablet && !ScreenIsTablet()) return;
        if (sharedBackgroundDimmer) sharedBackgroundDimmer!.RemoveUser(view);
    }

    /// <summary>
    /// False on a device without a safe area. Otherwise makes the safe-area dimmer when it is missing: a copy of the
    /// shared dimmer under the same parent, "DimmerSafeArea", opaque black over 0.35 s, inactive; true.
    /// </summary>
    public bool CreateSharedSafeAreaDimmerIfNeeded()
    {
        if (!DeviceHasSafeArea()) return false;
        if (sharedSafeAreaDimmer) return true;
        if (!sharedBackgroundDimmer) return false;
        var copy = EngineObject.Instantiate(sharedBackgroundDimmer!, sharedBackgroundDimmer!.transform.Parent, false);
        copy.gameObject.Name = "DimmerSafeArea";
        copy.SetupSafeAreaDim();
        copy.gameObject.SetActive(false);
        sharedSafeAreaDimmer = copy;
        return true;
    }

    // ----- tweens -----

    /// <summary>The view's tween target: its presentation target, else its own transform.</summary>
    protected static Transform? GetTargetOf(QRXIPresentableUIView argView)
    {
        var target = argView.GetPresentationTarget();
        if (target) return target;
        return argView is Component c && c ? c.transform : null;
    }

    public QRXTweenerBase? CreateTweener(QRXIPresentableUIView argView, QRXPresentationParameter argParam, bool argUseCurrentValues = false,
        OnTweenCompletedCallback? argOnComplete = null)
    {
        var target = GetTargetOf(argView);
        return target is null ? null : CreateTweener(target, argParam, argUseCurrentValues, argOnComplete);
    }

    public QRXTweenerBase? CreateTweener(Transform argTarget, QRXPresentationParameter argParam, bool argUseCurrentValues = false,
        OnTweenCompletedCallback? argOnComplete = null)
    {
        var curve = argParam.easingStyle == QRXPresentationParameter.EasingStyle.EngineCurve ? argParam.tweenCurve : null;
        if (argParam.animationType == QRXPresentationParameter.AnimationType.AnimationClip)
            return CreateEngineAnimationTweener(argTarget, argParam.animClip, argOnComplete, argParam.tweenEasing, curve);
        return CreateUIMovementTweener(argTarget, argParam.fromDirection, argParam.toDirection, argUseCurrentValues, argParam.tweenDuration,
            argOnComplete, argParam.tweenEasing, curve);
    }

    /// <summary>
    /// A slide in local space from one anchor to another, the gap beyond the canvas edge being the view's size / 1.5;
    /// from the current position with <paramref name="argUseCurrentPos"/>.
    /// </summary>
    public QRXPositionTweener CreateUIMovementTweener(Transform argTarget, QRXAnchor argFrom, QRXAnchor argTo, bool argUseCurrentPos = false,
        float argDuration = QRXPresentationParameter.DEFAULT_DURATION, OnTweenCompletedCallback? argOnComplete = null,
        TweenEasing argEasing = TweenEasing.Linear, AnimationCurve? argCurve = null)
    {
        var gap = CalculateViewSize(argTarget) / GAP_FROM_ANCHOR_FACTOR;
        var end = new Vector3(GetCanvasPosition(argTo, gap), 0f);
        var start = argUseCurrentPos ? argTarget.LocalPosition : new Vector3(GetCanvasPosition(argFrom, gap), 0f);
        return QRXPositionTweener.GetPooledTween(start, end, argTarget, false, argDuration, 0f, argEasing, argOnComplete, PlayStyle.Once, argCurve);
    }

    public Vector2 GetCanvasPosition(QRXAnchor argAnchor) => GetCanvasPosition(argAnchor, Vector2.Zero);

    /// <summary>A point about the canvas centre: beyond the named edges by the offset, 0 on an axis without one.</summary>
    public Vector2 GetCanvasPosition(QRXAnchor argAnchor, Vector2 argOffset)
    {
        var size = GetCanvasSize();
        float x = (argAnchor & QRXAnchor.Left) != 0 ? -size.X / 2f - argOffset.X
            : (argAnchor & QRXAnchor.Right) != 0 ? size.X / 2f + argOffset.X : 0f;
        float y = (argAnchor & QRXAnchor.Bottom) != 0 ? -size.Y / 2f - argOffset.Y
            : (argAnchor & QRXAnchor.Top) != 0 ? size.Y / 2f + argOffset.Y : 0f;
        return new Vector2(x, y);
    }

    public QRXEngineAnimationTweener? CreateEngineAnimationTweener(Transform argTarget, AnimationClip? argClip, OnTweenCompletedCallback? argOnComplete = null,
        TweenEasing argEasing = TweenEasing.Linear, AnimationCurve? argCurve = null)
        => CreateEngineAnimationTweener(argTarget.gameObject.AddOrGetComponentIfExists<Animation>(), argClip, argOnComplete, argEasing, argCurve);

    public QRXEngineAnimationTweener? CreateEngineAnimationTweener(Animation argAnimation, AnimationClip? argClip, OnTweenCompletedCallback? argOnComplete = null,
        TweenEasing argEasing = TweenEasing.Linear, AnimationCurve? argCurve = null)
        => QRXEngineAnimationTweener.GetPooledTween(argAnimation, argClip, 0f, argEasing, argOnComplete, PlayStyle.Once, argCurve);

    /// <summary>
    /// The first dismiss tween, then the show tween, that targets the view is removed (at its end value with
    /// <paramref name="argToEnd"/>; its completion runs). True when one was found.
    /// </summary>
    private bool RemoveTweenForView(QRXIPresentableUIView argView, bool argToEnd)
    {
        var target = GetTargetOf(argView);
        if (target is null) return false;
        foreach (var t in currentViewOutTweeners.ToArray())
        {
            if (t is null || !TweenTargets(t, target)) continue;
            t.Remove(argToEnd, true);
            return true;
        }
        if (viewTweenerIn is { } showTween && TweenTargets(showTween, target))
        {
            showTween.Remove(argToEnd, true);
            return true;
        }
        return false;
    }

    private static bool TweenTargets(QRXTweenerBase argTweener, Transform? argTarget)
    {
        if (!argTarget) return false;
        if (argTweener is QRXITargetTweener<Transform> tt) return tt.target is { } t && t && ReferenceEquals(t, argTarget);
        if (argTweener is QRXEngineAnimationTweener clip) return clip.target is { } a && a && ReferenceEquals(a.transform, argTarget);
        return false;
    }

    private void DropFinishedOutTweeners() => currentViewOutTweeners.RemoveAll(t => t is null || t.tweenCompleted);

    /// <summary>Ends every dismiss tween still running at its end value, with its completion.</summary>
    public void FinishCurrOutTweener() => EndAllDismissTweens();

    private void EndAllDismissTweens()
    {
        DropFinishedOutTweeners();
        foreach (var t in currentViewOutTweeners.ToArray())
        {
            t!.Remove(true, true);
            currentViewOutTweeners.Remove(t);
        }
    }

    /// <summary>On every screen resize: the show tween and every dismiss tween end at their end values, with their completions.</summary>
    private void EndRunningViewTweens()
    {
        if (viewTweenerIn is { } showTween) showTween.Remove(true, true);
        foreach (var t in currentViewOutTweeners.ToArray()) t?.Remove(true, true);
    }

    private static bool IsEmpty(QRXIPresentableUIView? argView) => argView is null || (argView is EngineObject eo && !eo);

    // ----- the canvas half's hooks -----

    /// <summary>Runs the visibility rule of the stack from the top.</summary>
    private void RefreshDisplayedViews(QRXLayout layout) => CheckForUIVisibility();

    /// <summary>Creates the safe-area dimmer of a device with a safe area.</summary>
    private void CreateSafeAreaDimmer() => CreateSharedSafeAreaDimmerIfNeeded();

    /// <summary>Gives the handedness to every view on the stack, bottom to top, then to every persistent bar.</summary>
    private void NotifyViewsOfHandedness(QRXHandedness argHandedness)
    {
        foreach (var view in displayedViews.ToArray())
            if (view is QRXIHandednessChangedHandler h) h.HandleHandednessChanged(argHandedness);
        foreach (var bar in persistentViews.ToArray())
            if (bar is QRXIHandednessChangedHandler h) h.HandleHandednessChanged(argHandedness);
    }

    private bool ScreenIsTablet() => ScreenManager?.isTablet ?? QRXUtil.IsDeviceTablet();

    /// <summary>Whether the device's safe area differs from the whole screen.</summary>
    public static bool DeviceHasSafeArea()
    {
        if (ScreenManager is { } screen) return screen.DeviceHasSafeArea();
        var safe = EngineScreen.SafeArea;
        const float e = 0.0001f;
        return MathF.Abs(safe.X) >= e || MathF.Abs(safe.Y) >= e || MathF.Abs(safe.Width - EngineScreen.Width) >= e || MathF.Abs(safe.Height - EngineScreen.Height) >= e;
    }

    /// <summary>Builds and returns an initialised copy of a controller template under the root canvas.</summary>
    public UIType InstantiateMultiLayoutUI<UIType>(UIType argOriginalTemplate) where UIType : Component, QRXIMultiLayoutUI
    {
        var parent = uiRootCanvas?.item1 is { } canvas && canvas ? canvas.transform : uiRoot;
        var copy = EngineObject.Instantiate(argOriginalTemplate, parent, false);
        copy.Init(currentLayout ?? new QRXLayout(), supportedLayouts ?? new QRXLayout());
        return copy;
    }

    /// <summary>The controller template named by the definition, instantiated as above; null when the definition or the template is missing.</summary>
    public UIType? InstantiateMultiLayoutUI<UIType>(QRXStringBackedAsset? argAssetDefinitions) where UIType : Component, QRXIMultiLayoutUI
    {
        if (argAssetDefinitions is null) return null;
        var template = argAssetDefinitions.LoadFromResources<GameObject>()?.GetComponent<UIType>();
        if (template is null)
        {
            QRXLogger.LogErrorFormat("No interface template of type {0} at \"{1}\"", typeof(UIType).Name, argAssetDefinitions.GetFixedPath());
            return null;
        }
        return InstantiateMultiLayoutUI(template);
    }

    /// <summary>Every entry of the stack, bottom to top, after the deferred layout step.</summary>
    private void OnViewsUpdate(QRXTimeVals argTimeVals)
    {
        // Every frame: over a kept copy (an update may change the stack).
        var views = ListPool<QRXIPresentableUIView>.RentCopyOf(displayedViews);
        try
        {
            foreach (var view in views)
            {
                if (IsEmpty(view)) continue;
                if (view is QRXIUpdatable updatable) updatable.DoUpdate(argTimeVals);
            }
        }
        finally { ListPool<QRXIPresentableUIView>.Return(views); }
    }
}
