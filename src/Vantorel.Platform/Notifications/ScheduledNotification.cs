namespace Vantorel.Platform;

/// <summary>One notification the plug-in holds: the arguments of its "scheduleNotification" call.</summary>
public sealed record ScheduledNotification(
    long fireTimeUtcMs, long repeatMs, int requestCode, int notificationId, string channelId,
    string title, string body, string smallIcon, string largeIcon, string userInfo);
