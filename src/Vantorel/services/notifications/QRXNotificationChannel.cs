/*
 * Holds a channel's values, set once in the constructor and read-only afterwards.
 */
namespace Vantorel.Services;

public class QRXNotificationChannel : QRXINotificationChannel
{
    public QRXNotificationChannel(string name, string id, string description, int importance, int[] requestCodes)
    {
        channelName = name;
        channelID = id;
        channelDescription = description;
        channelImportance = importance;
        // Keeps the caller's array itself, so later changes to its elements show here; pass a copy
        // if the array is shared.
        channelRequestCodes = requestCodes;
    }

    public string channelName { get; }
    public string channelID { get; }
    public string channelDescription { get; }
    public int channelImportance { get; }
    public int[] channelRequestCodes { get; }
}
