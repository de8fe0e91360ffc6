/*
 * Runs the progression bar across its layouts and answers the data questions of its element sets.
 * Init prepares the sets hidden, ShowProgressionUI and HideProgressionUI tween the displayed one
 * in and out, and DoUpdate advances the experience animation and reports its end. The flag visible
 * changes when a show or hide is requested, not when its tween ends, and layout changes and late
 * hide completions rely on it. Title popup state lives here rather than in a set, so it outlasts a
 * switch of layout.
 */
using System.Globalization;
using System.Numerics;
using Vantorel.Core;
using Vantorel.Engine;
using Vantorel.Engine.UI;
using Vantorel.Services;
using Vantorel.Standard;
using Vantorel.UI;

namespace Vantorel.Goals;

/// <summary>
/// The progression bar: one element set per layout, shown and hidden with a slide and fade, driven each frame by
/// the standard interface while the progression is enabled, and the data source of its element sets (the state at
/// the start of the oldest queued change, so that change can be animated onto it; without a started manager the
/// anonymous title at level 1 with 40 of 100).
/// </summary>
public class HNZProgressionController : QRXMultiLayoutUI<HNZProgressionElements>, QRXIPresentableUIView, HNZIProgressionElementsDataSource, IProgressionBar
{
    public float showHideDuration = 1f;
    public TweenEasing tweenAlpha = TweenEasing.QuadOut, tweenPosition = TweenEasing.QuadOut;
    public bool visible { get; private set; }
    public bool isInteractable { get; private set; }
    [NonSerialized] public Action? titlePopupOpened;
    private bool titlePopupVisible;
    /// <summary>
    /// A value of -1 means that no scroll position is stored; closing the popup through
    /// SetTitlePopupVisible restores it.
    /// </summary>
    private float titlePopupScroll = -1f;
    /// <summary>
    /// Belongs to the running experience animation and is cleared before it is called, so it runs
    /// at most once.
    /// </summary>
    private Action? animationCompleteCallback;
    private HNZProgressionManager? progMan;

    public override void Init(QRXLayout currentLayout, QRXLayout supportedLayouts)
    {
        // Read once here, while the getters dereference it as soon as IsInitialized is true, so
        // the manager instance has to exist before this call.
        progMan = HNZProgressionManager.instance;
        base.Init(currentLayout, supportedLayouts);
        foreach (var set in instancedLayouts)
        {
            set.Init(this);
            if (progMan is not null && progMan.GetNumNewTitles() > 0) set.ShowNewTitlesBadge();
            // Sets start inactive; ShowProgressionUI activates the one it displays.
            set.gameObject.SetActive(false);
        }
        QRXUIManager.instance?.onLayoutChanged.Subscribe(HandleLayoutChanged);
    }

    protected override void OnDestroy() => QRXUIManager.instance?.onLayoutChanged.Unsubscribe(HandleLayoutChanged);

    public override void DoUpdate(QRXTimeVals argTimeVals)
    {
        // Sampling before and after the update detects the frame in which the last running set
        // stops. An animation ended outside this method is not reported here, which is why
        // CancelAnimation handles the callback itself.
        bool wasAnimating = instancedLayouts.Any(s => s.isAnimating);
        foreach (var set in instancedLayouts) set.AnimationUpdate(argTimeVals);
        if (wasAnimating && !instancedLayouts.Any(s => s.isAnimating) && animationCompleteCallback is { } done)
        {
            // Cleared before the call, so the callback can start another animation and its new
            // callback is not wiped.
            animationCompleteCallback = null;
            done();
        }
    }

    public void ShowProgressionUI(QRXLayout? layout, bool argIsInteractable, Action? onShowDoneCallback)
    {
        // The passed layout matters only while no set is displayed; afterwards the current set is
        // kept, and the first instanced set is the last resort.
        if (currentlyDisplayedElement is null && layout is not null) ShowLayout(layout);
        var set = currentlyDisplayedElement ?? instancedLayouts.FirstOrDefault();
        if (set is null)
        {
            onShowDoneCallback?.Invoke();
            return;
        }
        // Stored before the reload, so a set that asks CanTitleBeChanged while reloading gets the
        // new value.
        isInteractable = argIsInteractable;
        BringToFront();
        if (!gameObject.ActiveSelf) gameObject.SetActive(true);
        set.gameObject.SetActive(true);
        set.ReloadViewData();
        var group = set.showHideCanvasGroup;
        if (group) QRXCanvasGroupAlphaTweener.GetPooledTween(0f, 1f, group, showHideDuration, 0f, tweenAlpha).Start();
        visible = true;
        set.HandleScreenSizeChanged();
        // The bar slides from its vertical offset to zero, and the callback waits for that slide.
        // Without a RectTransform there is no slide, so the callback runs at once, even if the
        // fade is still going.
        if (set.presentationTarget is RectTransform rt)
            QRXAnchoredPositionTweener.GetPooledTween(new Vector2(0f, set.showHideYOffset), Vector2.Zero, rt, showHideDuration, 0f, tweenPosition,
                () => onShowDoneCallback?.Invoke()).Start();
        else onShowDoneCallback?.Invoke();
    }

    public void HideProgressionUI(Action? onHideDoneCallback)
    {
        var set = currentlyDisplayedElement;
        // Nothing to hide still counts as done, so a caller waiting on the callback is not left
        // hanging.
        if (set is null || !visible)
        {
            onHideDoneCallback?.Invoke();
            return;
        }
        // The fade starts from the current alpha, so hiding a bar that has only reached 0.4 does
        // not make it jump to 1 first.
        if (set.showHideCanvasGroup) QRXCanvasGroupAlphaTweener.GetPooledTween(set.showHideCanvasGroup!.alpha, 0f, set.showHideCanvasGroup, showHideDuration, 0f, tweenAlpha).Start();
        visible = false;
        void Done()
        {
            // A show requested during the slide has set visible again; the set then stays active,
            // but the hide callback still runs.
            if (!visible)
            {
                titlePopupVisible = false;
                set.gameObject.SetActive(false);
            }
            onHideDoneCallback?.Invoke();
        }
        if (set.presentationTarget is RectTransform rt)
            QRXAnchoredPositionTweener.GetPooledTween(Vector2.Zero, rt.anchoredPosition + new Vector2(0f, set.showHideYOffset), rt, showHideDuration, 0f, tweenPosition, () => Done()).Start();
        else Done();
    }

    public void SetInteractable(bool interactable)
    {
        isInteractable = interactable;
        foreach (var set in instancedLayouts) set.SetInteractable(interactable);
    }

    public void ShowTitlesUnlocked()
    {
        foreach (var set in instancedLayouts) set.TriggerNewTitlesAwarded();
    }

    public void BringToFront() => transform.SetAsLastSibling();

    public void ReloadView()
    {
        // Inactive sets are skipped; ShowProgressionUI reloads a set when it activates it.
        foreach (var set in instancedLayouts) if (set.gameObject.ActiveSelf) set.ReloadViewData();
    }

    /// <summary>Flies the experience into the shown bar and fills it; ignored without a shown bar or while one runs.</summary>
    public void StartProgressionAnimation(Transform? particleOrigin, uint amount, Action? argAnimCompleteCallback)
    {
        var set = currentlyDisplayedElement;
        // On this early return the completion callback is neither stored nor invoked, so callers
        // must not rely on it when the bar is hidden or busy.
        if (set is null || !set.gameObject.ActiveSelf || set.isAnimating) return;
        set.StartProgressAnimation(particleOrigin, amount);
        animationCompleteCallback = argAnimCompleteCallback;
    }

    public void CancelAnimation(bool useOnCompleteCallback)
    {
        // Running sets are completed first, then the callback is taken out of its field; with
        // useOnCompleteCallback false it is dropped without being called.
        foreach (var set in instancedLayouts) if (set.isAnimating) set.AnimationCompleted(true);
        var done = animationCompleteCallback;
        animationCompleteCallback = null;
        if (useOnCompleteCallback) done?.Invoke();
    }

    public void SetGenderSelectionAvailable(bool available)
    {
        foreach (var set in instancedLayouts) set.SetGenderSelectionAvailable(available);
    }

    /// <summary>
    /// Replaces the earlier callback and stays in place, so it runs at each opening of the title
    /// list until another one or null is set.
    /// </summary>
    public void SetOnTitleListShown(Action? callback) => titlePopupOpened = callback;

    public override void HandleLayoutChanged(QRXLayout argCurrentLayout)
    {
        var match = GetMatchingLayout(argCurrentLayout);
        // Without a matching set the current one remains displayed. A match takes over the bar's
        // visible state, so a hidden bar stays hidden after the switch.
        if (match is null) return;
        currentlyDisplayedElement = match;
        match.ToggleVisibility(visible);
        match.HandleScreenSizeChanged();
    }

    // ----- view contract -----

    public void ViewWillBeShown() { }
    public void ViewWasShown() { }
    public void ViewWillBeDismissed() { }
    public void ViewWasDismissed() { }
    /// <summary>
    /// Leaves the back key unconsumed, so the bar does not swallow it.
    /// </summary>
    public bool HandleBackButtonPressed() => false;
    public QRXPresentationParams? GetPresentationParams() => null;
    public Transform? GetPresentationTarget() => currentlyDisplayedElement?.GetPresentationTarget();

    // ----- data source -----

    private static bool managerReady => HNZProgressionManager.IsInitialized();

    /// <summary>
    /// The bar never needs a null check from its sets: until the manager is initialized, these
    /// getters return fixed sample values.
    /// </summary>
    public string GetCurrentTitle() => managerReady ? progMan!.GetPlayerTitleWithLevel(false) : LocKey.HNZ_ANONYMOUS.Get();
    public uint GetXpSinceLevel() => managerReady ? progMan!.GetDeltaExpSinceLevel() : 40u;
    /// <summary>
    /// Asks for the threshold of the level after the one displayed: at delta level 4 it returns the
    /// threshold of level 5, the goal that GetXpSinceLevel counts towards.
    /// </summary>
    public uint GetXpToNextLevel() => managerReady ? progMan!.GetExpThresholdForLevel(progMan.GetDeltaCurrentLevel() + 1) : 100u;
    public uint GetCurrentLevel() => managerReady ? progMan!.GetDeltaCurrentLevel() : 1u;
    public uint GetXpForLevel(uint playerLevel) => managerReady ? progMan!.GetExpThresholdForLevel(playerLevel) : 100u;
    public bool IsTitlePopupVisible() => titlePopupVisible;
    public bool CanTitleBeChanged() => isInteractable;

    public void SetTitlePopupVisible(bool v)
    {
        // Repeating the current state does nothing, so titlePopupOpened runs once per opening and
        // a second close does not touch the scroll position.
        if (v == titlePopupVisible) return;
        titlePopupVisible = v;
        if (v) titlePopupOpened?.Invoke();
        else titlePopupScroll = -1f;
    }

    public void SetTitlesScrollPercent(float percent) => titlePopupScroll = percent;
    public float GetTitlesScrollPercent() => titlePopupScroll;
}
