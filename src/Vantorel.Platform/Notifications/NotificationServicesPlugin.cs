using System.Text.Json;

namespace Vantorel.Platform;

/// <summary>
/// The notification plug-in on the desktop: it records every call, keeps the schedule (in a file of the data folder
/// when one is opened, written whole through a temporary file and readable by the user only), hands each
/// notification that falls due to the presenter, and turns a click on a shown one into the launch intent's "data"
/// extra.
/// </summary>
public sealed class NotificationServicesPlugin
{
    public const string ScheduleFileName = "notifications.json";
    public const string DataExtra = "data";

    private static NotificationServicesPlugin? current;
    /// <summary>The plug-in's service object; throws when the platform does not supply it (<see cref="Available"/> off).</summary>
    public static NotificationServicesPlugin? instance()
    {
        if (!Available) throw new InvalidOperationException("the notification plug-in is not present");
        return current ??= new NotificationServicesPlugin();
    }

    /// <summary>Whether the platform supplies the plug-in (tests switch it off).</summary>
    public static bool Available { get; set; } = true;

    private readonly object gate = new();
    private readonly List<NotificationPluginCall> calls = new();
    private readonly List<ScheduledNotification> scheduled = new();
    private readonly Queue<string> activations = new();
    private string? scheduleFile;

    public bool appNotificationsEnabled { get; set; } = true;
    /// <summary>Whether asking for the permission fails (a broken plug-in).</summary>
    public bool failEnabledCheck { get; set; }
    public bool permissionAnswer { get; set; } = true;
    public int permissionChecksBeforeAnswer { get; set; } = 2;
    public INotificationPresenter presenter { get; set; } = new LoggedNotificationPresenter();
    /// <summary>Every scheduled notification counts as due at the next check (once).</summary>
    public bool makeAllDueNow { get; set; }
    /// <summary>Where plug-in messages go (the game's log on the desktop).</summary>
    public static Action<string> Log { get; set; } = Console.WriteLine;

    public IReadOnlyList<NotificationPluginCall> Calls { get { lock (gate) return calls.ToArray(); } }
    public IReadOnlyList<ScheduledNotification> Scheduled { get { lock (gate) return scheduled.ToArray(); } }
    public List<ScheduledNotification> Shown { get; } = new();

    public static void Reset()
    {
        current = null;
        Available = true;
    }

    // ----- the calls of the game -----

    public void createNotificationChannel(string id, string name, string description, int importance)
        => Record("createNotificationChannel", id, name, description, importance);

    public bool areAppNotificationsEnabled()
    {
        Record("areAppNotificationsEnabled");
        if (failEnabledCheck) throw new InvalidOperationException("the notification settings cannot be read");
        return appNotificationsEnabled;
    }

    public void scheduleNotification(long fireTimeUtcMs, long repeatMs, int requestCode, int notificationId, string channelId,
        string title, string body, string body2, string smallIcon, string largeIcon, string userInfo)
    {
        Record("scheduleNotification", fireTimeUtcMs, repeatMs, requestCode, notificationId, channelId, title, body, body2, smallIcon, largeIcon, userInfo);
        lock (gate)
        {
            scheduled.RemoveAll(n => n.requestCode == requestCode);
            scheduled.Add(new ScheduledNotification(fireTimeUtcMs, repeatMs, requestCode, notificationId, channelId, title, body, smallIcon, largeIcon, userInfo));
        }
        Save();
    }

    public void cancelNotification(int requestCode)
    {
        Record("cancelNotification", requestCode);
        lock (gate) scheduled.RemoveAll(n => n.requestCode == requestCode);
        Save();
    }

    public void clearAllNotifications()
    {
        Record("clearAllNotifications");
        lock (gate) scheduled.Clear();
        Save();
    }

    /// <summary>The system's permission dialog (API level 33 and above).</summary>
    public NotificationPermissionRequest requestPermission()
    {
        Record("requestPermission");
        return new NotificationPermissionRequest(permissionChecksBeforeAnswer, permissionAnswer);
    }

    private void Record(string name, params object[] arguments)
    {
        lock (gate) calls.Add(new NotificationPluginCall(name, arguments));
    }

    // ----- the schedule on disk -----

    /// <summary>
    /// Keeps the schedule in <paramref name="dataFolder"/> and reads what it holds; what fell due while the game was
    /// closed is shown now. An unreadable file is logged and counts as empty.
    /// </summary>
    public void Open(string dataFolder, long nowUtcMs)
    {
        string path = Path.Combine(dataFolder, ScheduleFileName);
        lock (gate)
        {
            scheduleFile = path;
            scheduled.Clear();
            if (File.Exists(path))
            {
                try
                {
                    var list = JsonSerializer.Deserialize<List<ScheduledNotification>>(File.ReadAllText(path));
                    if (list is not null) scheduled.AddRange(list.Where(n => n is not null && n.title is not null && n.body is not null && n.userInfo is not null));
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException or NotSupportedException)
                {
                    Log($"Notifications: the schedule {path} cannot be read ({e.GetType().Name}) and is ignored.");
                }
            }
        }
        DeliverDue(nowUtcMs);
    }

    /// <summary>Keeps the schedule in memory only (a run that writes nothing to its data folder), forgetting any file an earlier run in this process kept it in.</summary>
    public void KeepInMemory()
    {
        lock (gate)
        {
            scheduleFile = null;
            scheduled.Clear();
        }
    }

    private void Save()
    {
        string? path;
        string text;
        lock (gate)
        {
            path = scheduleFile;
            if (path is null) return;
            text = JsonSerializer.Serialize(scheduled);
        }
        string temporary = path + ".tmp";
        try
        {
            var options = new FileStreamOptions { Mode = FileMode.Create, Access = FileAccess.Write };
            if (!OperatingSystem.IsWindows()) options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
            using (var stream = new FileStream(temporary, options))
            using (var writer = new StreamWriter(stream)) writer.Write(text);
            File.Move(temporary, path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log($"Notifications: the schedule cannot be written to {path} ({e.GetType().Name}: {e.Message}).");
        }
    }

    // ----- delivery and clicks -----

    /// <summary>
    /// Shows every notification due at <paramref name="nowUtcMs"/> (all of them after <see cref="makeAllDueNow"/>): a
    /// repeating one moves on to its next time after now, any other leaves the schedule.
    /// </summary>
    public void DeliverDue(long nowUtcMs)
    {
        var due = new List<ScheduledNotification>();
        lock (gate)
        {
            bool all = makeAllDueNow && scheduled.Count > 0;
            if (all) makeAllDueNow = false;
            for (int i = 0; i < scheduled.Count; i++)
            {
                var n = scheduled[i];
                if (!all && n.fireTimeUtcMs > nowUtcMs) continue;
                due.Add(n);
                if (n.repeatMs > 0)
                {
                    long next = n.fireTimeUtcMs;
                    if (next <= nowUtcMs) next += ((nowUtcMs - next) / n.repeatMs + 1) * n.repeatMs;
                    else next += n.repeatMs;
                    scheduled[i] = n with { fireTimeUtcMs = next };
                }
                else scheduled.RemoveAt(i--);
            }
        }
        if (due.Count == 0) return;
        Save();
        foreach (var n in due.OrderBy(n => n.fireTimeUtcMs))
        {
            lock (gate) Shown.Add(n);
            try { presenter.Show(n); }
            catch (Exception e) { Log($"Notifications: notification {n.requestCode} could not be shown ({e.GetType().Name}: {e.Message})."); }
        }
    }

    /// <summary>The player clicked a shown notification (any thread): its user information is queued for the game.</summary>
    public void Activate(string userInfo)
    {
        lock (gate) activations.Enqueue(userInfo);
    }

    /// <summary>
    /// On the main thread: the oldest click waiting becomes the launch intent's "data" extra; whether there was one.
    /// </summary>
    public bool TakeActivation()
    {
        string data;
        lock (gate)
        {
            if (activations.Count == 0) return false;
            data = activations.Dequeue();
        }
        if (data.Length > 0) AndroidLaunchIntent.PutExtra(DataExtra, data);
        return true;
    }
}
