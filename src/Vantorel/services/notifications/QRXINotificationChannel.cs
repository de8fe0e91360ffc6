/*
 * Supplies what native channel creation needs, plus the request codes used to cancel its
 * notifications.
 */
namespace Vantorel.Services;

/// <summary>A notification channel's contract.</summary>
public interface QRXINotificationChannel
{
    string channelName { get; }
    string channelID { get; }
    string channelDescription { get; }
    int channelImportance { get; }
    int[] channelRequestCodes { get; }
}
