using System.Collections.Concurrent;
using Tmds.DBus.Protocol;
using Vantorel.Core;
using Vantorel.Engine;
using Vantorel.Game.Shell;
using Vantorel.Platform;

namespace Vantorel.Desktop;

/// <summary>
/// The notifications of a desktop run: the plug-in keeps its schedule in the data folder, what falls due is shown
/// through the desktop's notification service on the session bus (or logged where there is none), and a click on
/// one reaches the game as the launch data of a tapped notification and brings the window to the front.
/// </summary>
public static class DesktopNotifications
{
    /// <summary>How often, in real seconds, the schedule is checked for notifications that fell due.</summary>
    public const double CheckIntervalSeconds = 1.0;

    private static FreedesktopNotificationPresenter? bus;

    /// <summary>Brings the game's window to the front (set by the window; called on the main thread after a click).</summary>
    public static Action? BringToFront { get; set; }

    public static void Start(EngineRuntime runtime, ProgramOptions options)
    {
        NotificationServicesPlugin.Log = EngineLog.Info;
        var plugin = NotificationServicesPlugin.instance()!;
        bus?.Dispose();
        bus = FreedesktopNotificationPresenter.TryConnect(plugin);
        plugin.presenter = bus is null ? new LoggedNotificationPresenter() : bus;
        if (!options.NoSave) plugin.Open(options.DataDirectory, NowUtcMs());
        else plugin.KeepInMemory();
        bool notifyNowPending = options.NotifyNow;
        double lastCheck = double.NegativeInfinity;
        runtime.FrameEnded += () =>
        {
            if (notifyNowPending && plugin.Calls.Any(c => c.name == "scheduleNotification"))
            {
                notifyNowPending = false;
                plugin.makeAllDueNow = true;
                lastCheck = double.NegativeInfinity;
            }
            double now = Time.RealtimeSinceStartup;
            if (now - lastCheck >= CheckIntervalSeconds)
            {
                lastCheck = now;
                plugin.DeliverDue(NowUtcMs());
            }
            while (plugin.TakeActivation())
            {
                OrbalonAppManager.gameInstance?.OnNotificationActivated();
                BringToFront?.Invoke();
            }
        };
    }

    public static void Stop()
    {
        bus?.Dispose();
        bus = null;
    }

    private static long NowUtcMs() => new DateTimeOffset(QRXDateTime.Now).ToUnixTimeMilliseconds();
}

/// <summary>
/// Shows notifications through org.freedesktop.Notifications on the session bus. A notification carries the
/// "default" action (a click on it); when the service reports that action, the notification's user information is
/// handed to the plug-in once; a second report for the same notification is ignored.
/// </summary>
public sealed class FreedesktopNotificationPresenter : INotificationPresenter, IDisposable
{
    public const string ServiceName = "org.freedesktop.Notifications";
    public const string ObjectPath = "/org/freedesktop/Notifications";
    public const string Interface = "org.freedesktop.Notifications";
    public const string AppName = "Vantorel";
    public const int ExpireTimeoutMs = -1;

    private readonly DBusConnection connection;
    private readonly NotificationServicesPlugin plugin;
    private readonly ConcurrentDictionary<uint, string> shown = new();
    private IDisposable? actionWatch;

    private FreedesktopNotificationPresenter(DBusConnection connection, NotificationServicesPlugin plugin)
    {
        this.connection = connection;
        this.plugin = plugin;
    }

    private static readonly TimeSpan BusAnswerTimeout = TimeSpan.FromSeconds(5);

    /// <summary>A presenter on the session bus; null (and one log line) when there is no session bus.</summary>
    public static FreedesktopNotificationPresenter? TryConnect(NotificationServicesPlugin plugin)
    {
        // The environment is read each time: the bus library resolves its session address once per process.
        string? address = Environment.GetEnvironmentVariable("DBUS_SESSION_BUS_ADDRESS");
        if (string.IsNullOrEmpty(address)) address = DBusAddress.Session;
        if (string.IsNullOrEmpty(address))
        {
            EngineLog.Info("Notifications: no session bus; notifications that fall due are written to the log.");
            return null;
        }
        var connection = new DBusConnection(address);
        try
        {
            var connecting = connection.ConnectAsync().AsTask();
            // Bounded, as everything asked of the bus here: the launch runs it on its thread, and the window waits for
            // the launch (a bus that takes the connection and then never answers would leave the window unshown).
            if (!connecting.Wait(BusAnswerTimeout)) throw new TimeoutException("the session bus did not answer");
            var presenter = new FreedesktopNotificationPresenter(connection, plugin);
            var watching = connection.WatchSignalAsync(ServiceName, ObjectPath, Interface, "ActionInvoked",
                static (Message m, object? _) => { var r = m.GetBodyReader(); return (r.ReadUInt32(), r.ReadString()); },
                (Notification<(uint id, string action)> signal) => { if (signal.HasValue) presenter.OnAction(signal.Value.id, signal.Value.action); },
                ObserverFlags.None, false, null).AsTask();
            if (!((IAsyncResult)watching).AsyncWaitHandle.WaitOne(BusAnswerTimeout)) throw new TimeoutException("the session bus did not answer the signal watch");
            presenter.actionWatch = watching.GetAwaiter().GetResult();
            EngineLog.Info("Notifications: connected to the session bus.");
            return presenter;
        }
        catch (Exception e)
        {
            EngineLog.Info($"Notifications: the session bus cannot be used ({e.GetType().Name}: {e.Message}); notifications that fall due are written to the log.");
            connection.Dispose();
            return null;
        }
    }

    public void Show(ScheduledNotification notification) => _ = SendAsync(notification);

    private async Task SendAsync(ScheduledNotification notification)
    {
        try
        {
            uint id = await connection.CallMethodAsync(NotifyMessage(notification), static (Message m, object? _) => m.GetBodyReader().ReadUInt32(), null);
            shown[id] = notification.userInfo;
            EngineLog.Info($"Notifications: shown \"{notification.title}\" (request code {notification.requestCode}).");
        }
        catch (Exception e)
        {
            EngineLog.Info($"Notifications: the notification service did not take \"{notification.title}\" ({e.GetType().Name}: {e.Message}); \"{notification.body}\"");
        }
    }

    private MessageBuffer NotifyMessage(ScheduledNotification n)
    {
        using var writer = connection.GetMessageWriter();
        writer.WriteMethodCallHeader(ServiceName, ObjectPath, Interface, "Notify", "susssasa{sv}i", MessageFlags.None);
        writer.WriteString(AppName);
        writer.WriteUInt32(0);
        writer.WriteString("");
        writer.WriteString(n.title);
        writer.WriteString(n.body);
        writer.WriteArray(new[] { "default", n.title });
        writer.WriteDictionary(new Dictionary<string, VariantValue> { ["desktop-entry"] = "vantorel" });
        writer.WriteInt32(ExpireTimeoutMs);
        return writer.CreateMessage();
    }

    private void OnAction(uint id, string action)
    {
        if (action != "default" || !shown.TryRemove(id, out var userInfo)) return;
        plugin.Activate(userInfo);
    }

    public void Dispose()
    {
        actionWatch?.Dispose();
        connection.Dispose();
    }
}
