/*
 * Turns the arrow's transform and records its state in expanded, which Toggle reads to pick the
 * direction. The flag changes as the turn starts, not when it ends.
 */
using System.Numerics;
using Vantorel.Engine;
using Vantorel.UI;

namespace Vantorel.Standard;

/// <summary>A header widget that turns an arrow between its expanded (0°) and collapsed (180°) rotations.</summary>
public class HNZHeaderArrow : MonoBehaviour
{
    public static readonly Vector3 ARROW_EXPANDED = Vector3.Zero, ARROW_COLLAPSED = new(0f, 0f, 180f);

    public bool expanded;

    public void Expand(float duration)
    {
        expanded = true;
        Turn(ARROW_COLLAPSED, ARROW_EXPANDED, duration);
    }

    public void Collapse(float duration)
    {
        expanded = false;
        Turn(ARROW_EXPANDED, ARROW_COLLAPSED, duration);
    }

    public void Toggle(float duration)
    {
        if (expanded) Collapse(duration); else Expand(duration);
    }

    /// <summary>
    /// Starts from the given rotation, not the current one: Expand always begins at 180° and ends
    /// at 0°.
    /// </summary>
    private void Turn(Vector3 from, Vector3 to, float duration)
        => QRXRotationTweener.GetPooledTween(from, to, transform, false, duration, 0f, TweenEasing.IOSEaseInOut).Start();
}
