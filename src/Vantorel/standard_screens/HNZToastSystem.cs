using System.Numerics;
using Vantorel.Core;
using Vantorel.Engine;
using Vantorel.Engine.UI;
using Vantorel.UI;

namespace Vantorel.Standard;

/// <summary>
/// What one toast shows: its text (underlined when it can be tapped and asks for it), an icon, how long it stays and
/// its tapped, dismissed and showing actions. Each kind of toast derives from it and is registered with its controller.
/// </summary>
public abstract class HNZToastBaseConfig
{
    public string text;
    public bool shouldUnderlineTextIfTappable;
    public QRXAsset<Texture>? icon;
    public float showDuration;
    public Action? tappedCB, dismissedCB, showingCB;
    public bool canBeDismissedEarly = true;
    /// <summary>0 keeps the element set's own position.</summary>
    public float portraitYPosition, landscapeYPosition, portraitXPosition, landscapeXPosition;

    protected HNZToastBaseConfig(string argText, QRXAsset<Texture>? argIcon, float argShowDuration, Action? argTappedCB, Action? argDismissedCB,
        bool argUnderlineIfTappable = false, Action? argShowingCB = null)
    {
        text = argText;
        icon = argIcon;
        showDuration = argShowDuration;
        tappedCB = argTappedCB;
        dismissedCB = argDismissedCB;
        shouldUnderlineTextIfTappable = argUnderlineIfTappable;
        showingCB = argShowingCB;
    }

    /// <summary>A queued toast that is no longer valid is skipped when its turn comes.</summary>
    public virtual bool IsStillValid() => true;

    public virtual void UnloadResources() => icon?.Unload();
}

/// <summary>
/// Short notices that slide up from the bottom, one at a time in the order asked for: a queue of configurations, one
/// controller per registered kind (made once, reused), and the Done → AnimateIn → Showing → AnimateOut cycle, each
/// step after the tween duration plus three smoothed frames. The owner's policy may refuse, hold back or pause toasts;
/// without a policy (before <see cref="Init"/>) nothing is queued or shown.
/// </summary>
public class HNZToastSystem : MonoBehaviour, IToastSystem
{
    public enum ToastState { Done = 0, AnimateIn = 1, Showing = 2, AnimateOut = 3 }

    public const string NullConfigError = "HNZToastSystem - Unable to get toast instance for NULL config";
    public const string UnknownTypeError = "HNZToastSystem - Unable to get toast instance for type: {0}";

    public ToastState currentState = ToastState.Done;
    [NonSerialized] public HNZIGameToastBehavior? toastGameProvider;
    public readonly List<HNZToastController> toastInstanceLibrary = new();
    private readonly Dictionary<Type, HNZToastController> instanceLookup = new();
    public readonly List<HNZToastBaseConfig> toastQueue = new();
    [NonSerialized] public HNZToastBaseConfig? currentToastConfig;
    public HNZToastController? currentToastInstance;
    public float currentToastShowDuration;

    /// <summary>Three smoothed frames: the slack after a tween before the next state.</summary>
    public virtual float bufferTime => Time.SmoothDeltaTime * 3f;

    public void Init(HNZIGameToastBehavior? argGameBehavior) => toastGameProvider = argGameBehavior;

    public virtual void SaveMyData(QRXIStorageWriter argWriter) { }
    public virtual void LoadMyData(QRXIStorageReader argReader) { }

    /// <summary>Registers the configuration kind T with a controller made from the template (or one already made of its type).</summary>
    public void AddToastSupport<T>(HNZToastController? argControllerPrefab) where T : HNZToastBaseConfig
    {
        if (instanceLookup.ContainsKey(typeof(T)) || argControllerPrefab is null || !argControllerPrefab) return;
        var controller = toastInstanceLibrary.FirstOrDefault(c => c && c.GetType() == argControllerPrefab.GetType());
        if (controller is null)
        {
            controller = EngineObject.Instantiate(argControllerPrefab, transform, false);
            var ui = QRXUIManager.instance;
            controller.Init(QRXUIManager.currentLayout ?? new QRXLayout(), ui?.supportedLayouts ?? new QRXLayout());
            controller.gameObject.SetActive(false);
            toastInstanceLibrary.Add(controller);
        }
        controller.DoFirstUpdate();
        instanceLookup[typeof(T)] = controller;
    }

    /// <summary>Queues a toast of a registered kind that the policy accepts; true when queued.</summary>
    public bool EnqueueToast(HNZToastBaseConfig? argConfig)
    {
        if (argConfig is null || toastGameProvider is not { } policy || policy.CanEnqueueToast(argConfig)) return false;
        if (!instanceLookup.ContainsKey(argConfig.GetType())) return false;
        toastQueue.Add(argConfig);
        return true;
    }

    public void DequeueNextToast()
    {
        if (toastQueue.Count > 0) toastQueue.RemoveAt(0);
    }

    /// <summary>Starts hiding the toast on screen when it is showing and may leave (forced, or dismissable early).</summary>
    public void DismissCurrentToast(bool forceEarlyDismissal)
    {
        if (currentToastConfig is not { } config || currentToastInstance is null || currentState != ToastState.Showing) return;
        if (forceEarlyDismissal || config.canBeDismissedEarly) HideCurrentToast();
    }

    /// <summary>Drops every queued toast of kind T, and dismisses (softly) the one on screen when it is of kind T.</summary>
    public void DismissToastsOfType<T>() where T : HNZToastBaseConfig
    {
        for (int i = toastQueue.Count - 1; i >= 0; i--)
            if (toastQueue[i].GetType() == typeof(T)) toastQueue.RemoveAt(i);
        if (currentToastConfig?.GetType() == typeof(T)) DismissCurrentToast(false);
    }

    /// <summary>The controller of the configuration's kind, activated, last among its siblings and in the current layout.</summary>
    public HNZToastController? GetToastInstance(HNZToastBaseConfig? argConfig)
    {
        if (argConfig is null)
        {
            QRXLogger.LogError(NullConfigError);
            return null;
        }
        if (!instanceLookup.TryGetValue(argConfig.GetType(), out var controller) || !controller)
        {
            QRXLogger.LogErrorFormat(UnknownTypeError, argConfig.GetType().Name);
            return null;
        }
        controller.gameObject.SetActive(true);
        controller.transform.SetAsLastSibling();
        if (QRXUIManager.currentLayout is { } layout) controller.HandleLayoutChanged(layout);
        return controller;
    }

    public virtual bool CanShowToast() => toastGameProvider?.CanDisplayToast() == true;

    public virtual void DoUpdate(QRXTimeVals timeVals)
    {
        if (currentToastInstance is null)
        {
            ShowNextToast();
            return;
        }
        if (currentState != ToastState.Showing || toastGameProvider?.PerUpdateCanDismissToast() != true) return;
        currentToastShowDuration += timeVals.deltaGameTime;
        if (currentToastConfig is null || currentToastShowDuration >= currentToastConfig.showDuration) HideCurrentToast();
    }

    private void ShowNextToast()
    {
        while (toastQueue.Count > 0 && CanShowToast())
        {
            var config = toastQueue[0];
            toastQueue.RemoveAt(0);
            currentToastConfig = config;
            if (!config.IsStillValid()) continue;
            var controller = GetToastInstance(config);
            if (controller is null)
            {
                currentToastConfig = null;
                return;
            }
            controller.ConfigToast(config);
            currentToastInstance = controller;
            currentToastShowDuration = 0f;
            currentState = ToastState.AnimateIn;
            controller.AnimateIn();
            StartTimer(controller.tweenDuration + bufferTime, () =>
            {
                if (currentState != ToastState.AnimateIn) return;
                controller.StopTweens(true);
                currentState = ToastState.Showing;
            });
            config.showingCB?.Invoke();
            return;
        }
        if (currentToastInstance is null) currentToastConfig = null;
    }

    private void HideCurrentToast()
    {
        var controller = currentToastInstance;
        if (controller is null) return;
        currentState = ToastState.AnimateOut;
        controller.AnimateOut();
        StartTimer(controller.tweenDuration + bufferTime, () =>
        {
            if (currentState != ToastState.AnimateOut) return;
            controller.gameObject.SetActive(false);
            controller.OnToastViewDismissed();
            currentToastInstance = null;
            currentState = ToastState.Done;
            var config = currentToastConfig;
            config?.dismissedCB?.Invoke();
            config?.UnloadResources();
            currentToastConfig = null;
        });
    }

    private static void StartTimer(float seconds, Action onEnd)
    {
        if (QRXTimerManager.instance is { } timers) timers.StartCountdownTimer(seconds, _ => onEnd());
        else onEnd();
    }
}

/// <summary>Shows one kind of toast: one element set per layout, a slide-and-fade in and out of the set on screen.</summary>
public class HNZToastController : QRXMultiLayoutUI<HNZToastElements>
{
    public enum AnimationDirection { In = 0, Out = 1 }

    public AnimationCurve? tweenCurve;
    public float _tweenDuration = 0.35f;
    [NonSerialized] public QRXTweenTracker? currentTweens;

    public virtual float tweenDuration => _tweenDuration;

    public void ConfigToast(HNZToastBaseConfig argConfig) => ForEachLayout(set => set.ConfigToast(argConfig));

    public virtual void AnimateIn() => StartSimpleAnimation(AnimationDirection.In, OnAnimatedIn);
    public virtual void AnimateOut() => StartSimpleAnimation(AnimationDirection.Out, OnAnimatedOut);
    public virtual void OnAnimatedIn() { }
    public virtual void OnAnimatedOut() { }

    public virtual void OnToastViewDismissed() => StopTweens(false);

    public override void HandleLayoutChanged(QRXLayout argCurrentLayout)
    {
        base.HandleLayoutChanged(argCurrentLayout);
        currentlyDisplayedElement?.UpdateToastYPosition();
    }

    public void StartTweens(QRXTweenerBase? tween, Action? onAnimationComplete) => StartTweens(new[] { tween }, onAnimationComplete);

    public void StartTweens(IEnumerable<QRXTweenerBase?> tweens, Action? onAnimationComplete)
    {
        var tracker = new QRXTweenTracker(tweens);
        if (onAnimationComplete is not null) tracker.onAllTweensComplete += onAnimationComplete;
        currentTweens = tracker;
        tracker.StartAllTweens(true);
    }

    /// <summary>Ends the running tweens at their end values; the tracker's completion only when asked.</summary>
    public void StopTweens(bool argCallOnAllTweensComplete)
    {
        var tracker = currentTweens;
        currentTweens = null;
        tracker?.StopAllTweens(argCallOnAllTweensComplete, true, false);
    }

    private void StartSimpleAnimation(AnimationDirection direction, Action onComplete)
    {
        StopTweens(false);
        var set = currentlyDisplayedElement;
        var area = set?.clickableArea?.transform as RectTransform;
        if (set is null || area is null)
        {
            onComplete();
            return;
        }
        var group = area.gameObject.GetComponent<CanvasGroup>() ?? area.gameObject.AddComponent<CanvasGroup>();
        float x = set.GetDesiredXPos();
        var offScreen = new Vector2(x, -area.rect.Height);
        var onScreen = new Vector2(x, set.GetDesiredYPos());
        bool inward = direction == AnimationDirection.In;
        var move = QRXAnchoredPositionTweener.GetPooledTween(inward ? offScreen : onScreen, inward ? onScreen : offScreen, area, tweenDuration,
            0f, TweenEasing.Linear, null, PlayStyle.Once, tweenCurve);
        var fade = QRXCanvasGroupAlphaTweener.GetPooledTween(inward ? 0f : group.alpha, inward ? 1f : 0f, group, tweenDuration,
            0f, TweenEasing.Linear, null, PlayStyle.Once, tweenCurve);
        StartTweens(new QRXTweenerBase[] { move, fade }, onComplete);
    }
}

/// <summary>The toast of one layout: its tappable body, label and icon, and where it stands on screen.</summary>
public class HNZToastElements : MonoBehaviour, QRXIMultiLayoutElement
{
    public float defaultToastYPos = 600f;
    public float defaultToastXPos;
    public QRXLayout _layoutType = new();
    public Button? clickableArea;
    public Text? toastLabel;
    public RawImage? toastIcon;
    public LayoutElement? toastIconLayout;
    public float portraitYPosition, landscapeYPosition;

    public QRXLayout layoutType => _layoutType;

    private RectTransform? area => clickableArea?.transform as RectTransform;

    public void ConfigToast(HNZToastBaseConfig config) => ConfigToast(config, true);

    /// <summary>Text, icon and tap action from the configuration; its positions, lowered by the safe area's bottom inset when asked.</summary>
    public virtual void ConfigToast(HNZToastBaseConfig config, bool sizeToSafeArea)
    {
        SetToastText(config);
        SetToastImage(config);
        if (clickableArea is not null)
        {
            clickableArea.onClick.RemoveAllListeners();
            if (config.tappedCB is { } tapped) clickableArea.onClick.AddListener(() => tapped());
        }
        portraitYPosition = config.portraitYPosition;
        landscapeYPosition = config.landscapeYPosition;
        if (sizeToSafeArea)
        {
            if (transform is RectTransform rt && QRXUIManager.instance is { } ui)
            {
                float x = rt.anchoredPosition.X, width = rt.sizeDelta.X;
                ui.UpdateFullscreenRectTransformToSafeAreaSize(rt);
                rt.anchoredPosition = new Vector2(x, rt.anchoredPosition.Y);
                rt.sizeDelta = new Vector2(width, rt.sizeDelta.Y);
            }
            float bottom = QRXUIManager.safeAreaBottomOffset;
            if (MathF.Abs(portraitYPosition) >= 0.0001f) portraitYPosition -= bottom;
            if (MathF.Abs(landscapeYPosition) >= 0.0001f) landscapeYPosition -= bottom;
        }
        UpdateToastYPosition();
    }

    /// <summary>The position of the current orientation, when it is not 0.</summary>
    public void UpdateToastYPosition()
    {
        bool landscape = QRXUIManager.currentLayout?.orientation == LayoutOrientations.Landscape;
        float y = landscape ? landscapeYPosition : portraitYPosition;
        if (MathF.Abs(y) >= 0.0001f) SetYPosition(y);
    }

    public virtual float GetDesiredYPos() => defaultToastYPos;
    public virtual float GetDesiredXPos() => defaultToastXPos;

    public virtual void SetToastText(HNZToastBaseConfig config)
    {
        if (toastLabel is null) return;
        toastLabel.text = config.tappedCB is not null && config.shouldUnderlineTextIfTappable ? "<u>" + config.text + "</u>" : config.text;
    }

    /// <summary>Hidden without an icon; else the icon's texture, its width keeping the texture's aspect at the preferred height.</summary>
    public virtual void SetToastImage(HNZToastBaseConfig config)
    {
        if (toastIcon is null) return;
        var texture = config.icon?.asset;
        if (texture is null)
        {
            toastIcon.gameObject.SetActive(false);
            return;
        }
        toastIcon.gameObject.SetActive(true);
        toastIcon.texture = texture;
        if (toastIconLayout is not null && texture.Height > 0)
            toastIconLayout.preferredWidth = (float)texture.Width / texture.Height * toastIconLayout.preferredHeight;
    }

    public void SetYPosition(float y)
    {
        if (area is { } rt) rt.anchoredPosition = new Vector2(rt.anchoredPosition.X, y);
    }

    public void SetXPosition(float x)
    {
        if (area is { } rt) rt.anchoredPosition = new Vector2(x, rt.anchoredPosition.Y);
    }
}
