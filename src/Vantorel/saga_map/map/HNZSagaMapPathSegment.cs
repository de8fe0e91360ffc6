using System.Numerics;
using Vantorel.Engine;
using Vantorel.UI;

namespace Vantorel.SagaMap;

/// <summary>
/// The path between two consecutive level nodes: a locked and a filled look of the same shape, a trail whose mask
/// reveals the filled look while the level is being unlocked, and the spline of the segment's centre line. The looks
/// are renderers of the segment's shape (lines along the spline in our art).
/// </summary>
public class HNZSagaMapPathSegment : MonoBehaviour
{
    public TrailRenderer? trailRenderer;
    public Renderer? unlockedPathSprite;
    public Renderer? lockedPathSprite;
    public HNZSplinePath? splinePath;

    public void Init() => SetLockedState(true);

    public void SetLockedState(bool argIsLocked)
    {
        Show(lockedPathSprite, argIsLocked);
        Show(unlockedPathSprite, !argIsLocked);
    }

    private static void Show(Renderer? r, bool visible) { if (r is not null) r.enabled = visible; }

    public void SetPathColors(Color baseColor, Color filledColor)
    {
        SetColor(lockedPathSprite, baseColor);
        SetColor(unlockedPathSprite, filledColor);
    }

    private static void SetColor(Renderer? r, Color c)
    {
        switch (r)
        {
            case SpriteRenderer s: s.color = c; break;
            case LineRenderer l: l.startColor = c; l.endColor = c; break;
        }
    }

    public QRXBezierPath? GetBezierPath() => splinePath?.GetBezierSplinePath();

    /// <summary>
    /// The fill, built but not started: the trail runs along the path over the duration, the filled look showing
    /// inside its mask and the locked look outside it; at the end the segment shows the filled look unmasked.
    /// </summary>
    public QRXGenericTweener GetPathFillTween(float argDuration, float argDelay, TweenEasing argTweenEasing, Action? onComplete)
    {
        var path = GetBezierPath();
        Vector3 PointAt(float t) => path?.GetPointOnPath(t) ?? transform.Position;
        var tween = new QRXGenericTweener((float t, bool _) =>
        {
            if (trailRenderer is not null) trailRenderer.transform.Position = PointAt(t);
        }, argDuration, argDelay, argTweenEasing, null, PlayStyle.Once);
        tween.onTweenBegan += () =>
        {
            if (trailRenderer is { } trail)
            {
                trail.transform.Position = PointAt(0f);
                trail.Clear();
                trail.time = argDuration;
                trail.emitting = true;
                trail.gameObject.SetActive(true);
            }
            SetMask(lockedPathSprite, SpriteMaskInteraction.VisibleOutsideMask);
            SetMask(unlockedPathSprite, SpriteMaskInteraction.VisibleInsideMask);
            Show(lockedPathSprite, true);
            Show(unlockedPathSprite, true);
        };
        tween.onTweenCompleted += () =>
        {
            if (trailRenderer is { } trail)
            {
                trail.Clear();
                trail.time = 0f;
                trail.emitting = false;
                trail.gameObject.SetActive(false);
            }
            SetLockedState(false);
            SetMask(lockedPathSprite, SpriteMaskInteraction.None);
            SetMask(unlockedPathSprite, SpriteMaskInteraction.None);
            onComplete?.Invoke();
        };
        return tween;
    }

    private static void SetMask(Renderer? r, SpriteMaskInteraction interaction) { if (r is not null) r.maskInteraction = interaction; }
}
