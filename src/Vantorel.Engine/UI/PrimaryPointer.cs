using System.Numerics;

namespace Vantorel.Engine.UI;

/// <summary>The one pointer the game follows: the first touch, or without touches the first mouse button.</summary>
public static class PrimaryPointer
{
    /// <summary>Whether it is down (a touch that ended or was cancelled is up) and where, in screen pixels.</summary>
    public static (bool down, Vector2 position) Read(InputState input)
    {
        if (input.TouchCount > 0)
        {
            var t = input.GetTouch(0);
            return (t.Phase != TouchPhase.Ended && t.Phase != TouchPhase.Canceled, t.Position);
        }
        return (input.GetMouseButton(0), input.MousePosition);
    }
}
