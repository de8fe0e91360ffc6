namespace Vantorel.Services;

/// <summary>Whether notifications are allowed.</summary>
public delegate void NotificationRequestCallback(bool enabled);
