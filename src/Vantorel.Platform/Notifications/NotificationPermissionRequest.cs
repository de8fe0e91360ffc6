/*
 * Stays pending for a set number of status reads, then gives the answer fixed at construction.
 */
namespace Vantorel.Platform;

/// <summary>A permission request; it answers after a set number of checks.</summary>
public sealed class NotificationPermissionRequest
{
    private int checksLeft;
    private readonly bool answer;

    internal NotificationPermissionRequest(int checksBeforeAnswer, bool answer)
    {
        checksLeft = checksBeforeAnswer;
        this.answer = answer;
    }

    public NotificationPermissionStatus Status
    {
        get
        {
            // Reading changes state: a start of 2 gives Pending twice, then the answer; zero or
            // less answers at once.
            if (checksLeft > 0) { checksLeft--; return NotificationPermissionStatus.Pending; }
            return answer ? NotificationPermissionStatus.Allowed : NotificationPermissionStatus.Denied;
        }
    }
}
