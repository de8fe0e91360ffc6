namespace Vantorel.Platform;

/// <summary>Outcome codes of the store's in-app review service.</summary>
public enum ReviewErrorCode
{
    NoError = 0,
    /// <summary>No store application on this device (the desktop answer).</summary>
    StoreNotFound = 1,
    InvalidRequest = 2,
    InternalError = 3,
}

/// <summary>A prepared review request; handed back to <see cref="InAppReviewService.LaunchReviewFlow"/>.</summary>
public sealed class ReviewInfo
{
    internal ReviewInfo() { }
}

/// <summary>An answer of the review service that may arrive in a later frame.</summary>
public sealed class ReviewOperation<T>
{
    internal ReviewOperation() { }

    public bool IsDone { get; private set; }
    public ReviewErrorCode Error { get; private set; }
    public T? Result { get; private set; }

    internal void Complete(ReviewErrorCode error, T? result)
    {
        Error = error;
        Result = error == ReviewErrorCode.NoError ? result : default;
        IsDone = true;
    }
}

/// <summary>
/// The store's in-app review service. It exists only where there is a store (<see cref="IsAvailable"/>: the Android
/// phone of <see cref="PlatformInfo.Kind"/>, never the desktop), and the game asks it nothing without one. A request
/// that reaches it anyway answers <see cref="ReviewErrorCode.StoreNotFound"/> by default, as a phone without the
/// store's application does. Tests choose the answers, and whether they arrive at once or only when
/// <see cref="CompletePending"/> is called.
/// </summary>
public sealed class InAppReviewService
{
    private static readonly List<Action> pending = new();

    /// <summary>Whether the device has the store whose review service this is.</summary>
    public static bool IsAvailable => PlatformInfo.HasStore;

    /// <summary>What a review-flow request answers.</summary>
    public static ReviewErrorCode RequestAnswer { get; set; } = ReviewErrorCode.StoreNotFound;

    /// <summary>What launching a prepared review flow answers.</summary>
    public static ReviewErrorCode LaunchAnswer { get; set; } = ReviewErrorCode.NoError;

    /// <summary>When false, answers wait for <see cref="CompletePending"/>.</summary>
    public static bool AnswerAtOnce { get; set; } = true;

    public static int RequestCount { get; private set; }
    public static int LaunchCount { get; private set; }

    public ReviewOperation<ReviewInfo> RequestReviewFlow()
    {
        RequestCount++;
        var op = new ReviewOperation<ReviewInfo>();
        var answer = RequestAnswer;
        Answer(() => op.Complete(answer, new ReviewInfo()));
        return op;
    }

    public ReviewOperation<bool> LaunchReviewFlow(ReviewInfo info)
    {
        ArgumentNullException.ThrowIfNull(info);
        LaunchCount++;
        var op = new ReviewOperation<bool>();
        var answer = LaunchAnswer;
        Answer(() => op.Complete(answer, true));
        return op;
    }

    private static void Answer(Action complete)
    {
        if (AnswerAtOnce) complete();
        else lock (pending) pending.Add(complete);
    }

    /// <summary>Delivers every answer that is waiting.</summary>
    public static void CompletePending()
    {
        Action[] all;
        lock (pending) { all = pending.ToArray(); pending.Clear(); }
        foreach (var a in all) a();
    }

    public static void Reset()
    {
        lock (pending) pending.Clear();
        RequestAnswer = ReviewErrorCode.StoreNotFound;
        LaunchAnswer = ReviewErrorCode.NoError;
        AnswerAtOnce = true;
        RequestCount = 0;
        LaunchCount = 0;
    }
}
