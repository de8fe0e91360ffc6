namespace Vantorel.Services;

/// <summary>A request in flight: pending from creation until its answer has been handed over (or it was dropped).</summary>
public sealed class QRXRESTRequest
{
    private CancellationTokenSource? cancel;

    internal QRXRESTRequest(RESTResponseHandler? onComplete, CancellationTokenSource cancel)
    {
        onCompleteCallBack = onComplete;
        this.cancel = cancel;
        IsPending = true;
    }

    public bool IsPending { get; private set; }
    public RESTResponseHandler? onCompleteCallBack { get; private set; }

    /// <summary>Calls the callback with the answer, then cleans up.</summary>
    public void OnRequestComplete(QRXRESTResponse response)
    {
        var callback = onCompleteCallBack;
        try { callback?.Invoke(response); }
        finally { CleanUp(); }
    }

    /// <summary>Drops the callback, clears <see cref="IsPending"/> and releases the platform request (a request still in flight is cancelled).</summary>
    public void CleanUp()
    {
        onCompleteCallBack = null;
        IsPending = false;
        var c = Interlocked.Exchange(ref cancel, null);
        if (c is null) return;
        try { c.Cancel(); } catch (ObjectDisposedException) { }
        c.Dispose();
    }
}
