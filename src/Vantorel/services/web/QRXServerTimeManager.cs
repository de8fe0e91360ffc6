using System.Globalization;
using Vantorel.Core;
using Vantorel.Engine;
using Vantorel.Game.Shell;

namespace Vantorel.Services;

/// <summary>
/// A clock that does not depend on the device's: the time is fetched once from the time service and afterwards
/// moved on with the real time that has passed since the answer. Until an answer has arrived it gives the game's
/// local clock. Without a services connection nothing is fetched and the local clock is used throughout.
/// </summary>
public class QRXServerTimeManager : QRXSingletonManagerBehaviour<QRXServerTimeManager>, IServerTimeManager, QRXITimeProvider
{
    /// <summary>The callback of a fetch: the time and whether the fetch gave one.</summary>
    public delegate void TimeRequestCompleted(DateTime time, bool success);

    public string baseURL = "";
    public string getTimeURL = QRXServicesConnection.DefaultPaths.Time;

    /// <summary>The local time of the last good answer; the default value when none has arrived.</summary>
    public DateTime serverTime { get; private set; }
    /// <summary>The real time since start, in seconds, at which that answer was handled.</summary>
    public double lastServerRequestTime { get; private set; }
    public bool lastRequestSucceeded { get; private set; }
    public bool hasEverReceivedServerTime => serverTime != default;

    /// <summary>The server's time moved on by the real time since its answer; the local clock until one has arrived.</summary>
    public DateTime currentTime => serverTime == default
        ? QRXDateTime.Now
        : serverTime.AddSeconds(RealTime() - lastServerRequestTime);

    protected override void Awake()
    {
        base.Awake();
        if (QRXServicesConnection.Current is { } connection)
        {
            baseURL = connection.timeBaseUrl;
            getTimeURL = connection.timePath;
        }
        QRXSeam<IServerTimeManager>.instance = this;
    }

    protected override void Start()
    {
        if (!lastRequestSucceeded) FetchLatestTime(null);
    }

    public override void DoFirstUpdate() { }
    public override void DoUpdate(QRXTimeVals argTimeVals) { }
    public override void LoadMyData(QRXIStorageReader argReader) { }
    public override void SaveMyData(QRXIStorageWriter argWriter) { }

    public void FetchLatestTimeIfNeeded()
    {
        if (!lastRequestSucceeded) FetchLatestTime(null);
    }

    /// <summary>
    /// Calls <paramref name="action"/> with the current (moved-on) server time at once when the last fetch succeeded;
    /// otherwise fetches first and then calls it with that time and true, or with the default date and false.
    /// </summary>
    public void PerformTimeDependentAction(TimeRequestCompleted action)
    {
        if (action is null) return;
        if (lastRequestSucceeded)
        {
            action(currentTime, true);
            return;
        }
        FetchLatestTime((time, ok) => action(ok ? currentTime : default, ok));
    }

    /// <summary>One GET to the time service (no token, no parameters); the callback, when given, gets the server time and whether the fetch succeeded.</summary>
    public void FetchLatestTime(TimeRequestCompleted? callback)
    {
        if (string.IsNullOrEmpty(baseURL))
        {
            // Offline: nothing to ask.
            lastRequestSucceeded = false;
            QRXThreadManager.ExecuteOnMainThread(() => callback?.Invoke(serverTime, false));
            return;
        }
        QRXNetworkingManager.ExecuteAsyncRESTRequest(QRXRESTMethod.GET, baseURL, getTimeURL, response =>
        {
            if (response.responseStatus == QRXResponseStatus.Completed && TryParse(response.content, out var time))
            {
                serverTime = time;
                lastServerRequestTime = RealTime();
                lastRequestSucceeded = true;
                QRXLogger.Log(string.Format(CultureInfo.InvariantCulture, "Services: server time {0:yyyy-MM-dd HH:mm:ss} local time.", time));
            }
            else lastRequestSucceeded = false;
            callback?.Invoke(serverTime, lastRequestSucceeded);
        }, Array.Empty<QRXRESTParameter>(), QRXNetworkingManager.DEFAULT_TIME_OUT_SECONDS);
    }

    /// <summary>
    /// The local time of the Unix seconds between the first "&lt;string&gt;" and the first "&lt;/string&gt;" after it.
    /// False when a tag is missing, the text is not a signed 64-bit decimal number or the time is outside the
    /// calendar's range.
    /// </summary>
    public static bool TryParse(string? content, out DateTime time)
    {
        time = default;
        if (content is null) return false;
        const string open = "<string>", close = "</string>";
        int start = content.IndexOf(open, StringComparison.Ordinal);
        if (start < 0) return false;
        start += open.Length;
        int end = content.IndexOf(close, start, StringComparison.Ordinal);
        if (end < 0) return false;
        if (!long.TryParse(content.AsSpan(start, end - start), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out long seconds)) return false;
        // DateTime covers years 1 to 9999; a value outside it (or one whose local time falls outside) is no answer.
        const long minSeconds = -62135596800L + 86400L, maxSeconds = 253402300799L - 86400L;
        if (seconds < minSeconds || seconds > maxSeconds) return false;
        time = QRXUtil.DateFromUnixTimestamp(seconds);
        return true;
    }

    private static double RealTime() => EngineRuntime.Current?.Time.RealtimeSinceStartupAsDouble ?? 0;
}
