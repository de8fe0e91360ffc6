namespace Vantorel.Platform;

/// <summary>The state of a notification-permission request, checked once a frame while it is pending.</summary>
public enum NotificationPermissionStatus { Pending, Allowed, Denied }
