using Vantorel.Core;
using Vantorel.Engine;
using Vantorel.Engine.UI;

namespace Vantorel.UI;

public delegate void OnLoadingCancelled();

/// <summary>
/// Counts running operations: input is blocked while any runs, the visuals appear (the indicator is pushed as a view)
/// only after a delay, and the player may cancel. Ids are handed out from 1.
/// </summary>
public class QRXLoadingIndicator : MonoBehaviour, QRXIPresentableUIView, QRXIUpdatable
{
    public const float DEFAULT_DISPLAY_DELAY = 0.5f;
    public const uint OPERATION_ID_START_INDEX = 1;

    public GameObject? inputBlocker;
    public GameObject? visuals;
    public RectTransform? safeAreaContainer;
    public Button? cancelButton;
    public Transform? presentationTarget;
    public QRXPresentationParams? presentationParams;

    protected int numLoadingOperations;
    /// <summary>The next id to hand out.</summary>
    protected uint operationId = OPERATION_ID_START_INDEX;
    protected bool cancelable = true;
    // Made per component (a copy of a template gets its own).
    [NonSerialized] private Dictionary<uint, OnLoadingCancelled?>? cancellationCallbacksField;
    [NonSerialized] private HashSet<uint>? cancelDisabledOperationIdsField;
    [NonSerialized] private QRXCountdownTimer? showDelayTimer;
    [NonSerialized] private bool created;

    private Dictionary<uint, OnLoadingCancelled?> cancellationCallbacks => cancellationCallbacksField ??= new();
    private HashSet<uint> cancelDisabledOperationIds => cancelDisabledOperationIdsField ??= new();

    /// <summary>Set by the layer above: true pushes the indicator onto the view stack, false dismisses it.</summary>
    [NonSerialized] public Action<bool>? setVisibilityDelegate;

    public int runningOperations => numLoadingOperations;
    public bool isCancelable => cancelable;

    protected override void Awake() => EnsureCreated();

    private void EnsureCreated()
    {
        if (created) return;
        created = true;
        cancelButton?.onClick.AddListener(CancelLoading);
        cancelable = true;
        if (numLoadingOperations == 0)
        {
            SetVisualsActive(false);
            SetInputBlockerActive(false);
        }
    }

    /// <summary>Counts an operation and returns its id; the first running one blocks input and arms the show delay.</summary>
    public uint StartLoading(OnLoadingCancelled? cancellationCallback, float showDelay = DEFAULT_DISPLAY_DELAY, bool argCancelable = true)
    {
        EnsureCreated();
        gameObject.SetActive(true);
        transform.SetAsLastSibling();
        if (numLoadingOperations == 0)
        {
            showDelayTimer = new QRXCountdownTimer(showDelay, _ => ShowAfterDelay());
            showDelayTimer.Start();
            SetInputBlockerActive(true);
        }
        cancellationCallbacks[operationId] = cancellationCallback;
        numLoadingOperations++;
        if (!argCancelable)
        {
            cancelDisabledOperationIds.Add(operationId);
            cancelable = false;
            SetCancelButtonActive(false);
        }
        return operationId++;
    }

    private void ShowAfterDelay()
    {
        showDelayTimer = null;
        if (numLoadingOperations > 0) setVisibilityDelegate?.Invoke(true);
    }

    /// <summary>
    /// Ends an operation (id 0 does nothing); the last one hides the indicator and unblocks input. Its cancellation
    /// callback is dropped, not run: only a cancel runs it.
    /// </summary>
    public void StopLoading(uint argOperationId)
    {
        if (argOperationId == 0) return;
        if (numLoadingOperations <= 0)
        {
            numLoadingOperations = 0;
            return;
        }
        numLoadingOperations--;
        if (numLoadingOperations == 0)
        {
            showDelayTimer?.Stop();
            showDelayTimer = null;
            setVisibilityDelegate?.Invoke(false);
            SetInputBlockerActive(false);
        }
        cancellationCallbacks.Remove(argOperationId);
        if (!cancelable && cancelDisabledOperationIds.Remove(argOperationId) && cancelDisabledOperationIds.Count == 0)
        {
            cancelable = true;
            SetCancelButtonActive(true);
        }
    }

    /// <summary>The cancel button and the back key: every running operation's callback, then idle (nothing while not cancelable).</summary>
    public void CancelLoading()
    {
        if (!cancelable) return;
        SetInputBlockerActive(false);
        setVisibilityDelegate?.Invoke(false);
        foreach (var callback in cancellationCallbacks.Values.ToArray()) callback?.Invoke();
        numLoadingOperations = 0;
        cancellationCallbacks.Clear();
    }

    public void SetVisualsActive(bool argActive)
    {
        if (visuals) visuals!.SetActive(argActive);
    }

    public void SetInputBlockerActive(bool argActive)
    {
        if (inputBlocker) inputBlocker!.SetActive(argActive);
    }

    private void SetCancelButtonActive(bool argActive)
    {
        if (cancelButton) cancelButton!.gameObject.SetActive(argActive);
    }

    /// <summary>Whether any operation runs (fits the frame-rate limiter's blocker form).</summary>
    public bool LoadingFrameRateBlocker() => numLoadingOperations > 0;

    // ----- the view contract -----

    public virtual void ViewWillBeShown()
    {
        if (safeAreaContainer) QRXUIManager.instance?.UpdateFullscreenRectTransformToSafeAreaSize(safeAreaContainer!);
        SetVisualsActive(true);
    }

    public virtual void ViewWasShown() { }

    public virtual void ViewWillBeDismissed()
    {
        SetVisualsActive(false);
        SetInputBlockerActive(false);
    }

    public virtual void ViewWasDismissed() { }

    /// <summary>Cancels, and always consumes the key.</summary>
    public virtual bool HandleBackButtonPressed()
    {
        CancelLoading();
        return true;
    }

    public virtual QRXPresentationParams? GetPresentationParams() => presentationParams;
    public virtual Transform? GetPresentationTarget() => presentationTarget;
    public virtual void DoUpdate(QRXTimeVals timeVals) { }
}

/// <summary>A switchable shield over everything below it.</summary>
public class QRXInputBlocker : MonoBehaviour
{
    public QRXNonDrawableGraphic? inputBlocker;

    protected override void Awake() => UnblockInput();

    /// <summary>Catches input and moves above its siblings (the argument has no effect).</summary>
    public void BlockInput(bool argShowGraphic)
    {
        if (inputBlocker) inputBlocker!.enabled = true;
        transform.SetAsLastSibling();
    }

    public void UnblockInput()
    {
        if (inputBlocker) inputBlocker!.enabled = false;
    }
}
