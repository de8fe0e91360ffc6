using Vantorel.Engine;

namespace Vantorel.Platform;

/// <summary>The current activity: the desktop window stands in for it.</summary>
public static class AndroidActivity
{
    /// <summary>Raised when the game asks to go to the background (a desktop host may minimise its window).</summary>
    public static event Action? TaskMovedToBack;

    public static int MoveTaskToBackCount { get; private set; }

    public static bool MoveTaskToBack(bool nonRoot)
    {
        MoveTaskToBackCount++;
        TaskMovedToBack?.Invoke();
        return true;
    }

    public static void Reset()
    {
        MoveTaskToBackCount = 0;
        TaskMovedToBack = null;
    }
}
