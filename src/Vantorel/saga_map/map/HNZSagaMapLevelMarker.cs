/*
 * Runs three separate pieces of the saga map: the marker on the current level, the gate on the
 * blocker level and the scrolling background. The marker follows segment updates unless it is
 * travelling, and grows or shrinks as its level stops or starts being the blocker level. The gate
 * must be configured before its animations, since they rely on the scale recorded then, and its
 * countdown advances only through UpdateTimer. The background accumulates scroll steps into a
 * texture offset once it has been initialized.
 */
using System.Numerics;
using System.Text;
using Vantorel.Core;
using Vantorel.Engine;
using Vantorel.Services;
using Vantorel.UI;

namespace Vantorel.SagaMap;

/// <summary>The level marker: stands on the current level's node, travels along the path, shrinks away on the blocker level.</summary>
public class HNZSagaMapLevelMarker : MonoBehaviour
{
    public SpriteRenderer? markerSprite;
    public float scaleTime = 0.5f;
    public TweenEasing easingIn = TweenEasing.Linear, easingOut = TweenEasing.Linear;
    /// <summary>
    /// Added to the travel time only when the marker follows a path.
    /// </summary>
    public float additionalPathTime;
    /// <summary>
    /// True while the marker is shrunk away; a scale tween starts from a segment update only when
    /// this flips.
    /// </summary>
    [NonSerialized] public bool isBlocked;
    [NonSerialized] public bool animationInProgress;
    [NonSerialized] public Vector3 pathStartOffset, pathOffsetDiff;
    [NonSerialized] private QRXTweenerBase? scaleTween;

    /// <summary>
    /// Starts at zero scale and marked as blocked, so the first update on an ordinary level makes
    /// the marker grow in.
    /// </summary>
    public void Configure(Sprite? sprite)
    {
        transform.LocalScale = Vector3.Zero;
        isBlocked = true;
        animationInProgress = false;
        if (sprite is not null) SetSprite(sprite);
    }

    public void SetSprite(Sprite? sprite)
    {
        if (sprite is not null && markerSprite is not null) markerSprite.sprite = sprite;
    }

    /// <summary>
    /// Level numbers are one above node indexes: blocker level 10 stands on the node with index 9.
    /// </summary>
    private static bool IsBlockerLevel(HNZSagaMapLevelNode node, int blockerLevel) => blockerLevel == node.levelIndex + 1;

    public void OnSegmentUpdated(HNZSagaMapLevelNode? node, int blockerLevel)
    {
        if (node is null || !node)
        {
            gameObject.SetActive(false);
            return;
        }
        gameObject.SetActive(true);
        // While travelling, the tween owns the position, so an update must not snap the marker to
        // a node.
        if (animationInProgress) return;
        transform.SetParent(node.transform.Parent, true);
        transform.Position = node.GetMarkerPosition().Position;
        bool onBlocker = IsBlockerLevel(node, blockerLevel);
        if (isBlocked && !onBlocker)
        {
            isBlocked = false;
            ScaleTo(1f, easingIn, null);
        }
        else if (!isBlocked && onBlocker)
        {
            isBlocked = true;
            ScaleTo(0f, easingOut, null);
        }
    }

    /// <summary>
    /// Starts from the current scale, so reversing halfway through a tween does not jump.
    /// </summary>
    private void ScaleTo(float target, TweenEasing easing, Action? done)
    {
        // The earlier tween is dropped first; otherwise two would write the scale in the same
        // frames.
        scaleTween?.Remove(false, false);
        var from = transform.LocalScale;
        var to = new Vector3(target);
        var tween = new QRXGenericTweener(f => transform.LocalScale = Vector3.Lerp(from, to, f), scaleTime, 0f, easing, () => done?.Invoke());
        scaleTween = tween;
        tween.Start();
    }

    public void AppearAtNode(HNZSagaMapLevelNode? node, int blockerLevel, bool animate, Action? onComplete)
    {
        OnSegmentUpdated(node, blockerLevel);
        if (node is not null && node && !IsBlockerLevel(node, blockerLevel))
        {
            // The explicit tween is needed even after the update above: LeaveNode shrinks the
            // marker without setting isBlocked, so the update alone would not bring it back. It
            // also carries the completion callback.
            if (animate) ScaleTo(1f, easingIn, onComplete);
            else
            {
                scaleTween?.Remove(false, false);
                transform.LocalScale = Vector3.One;
                onComplete?.Invoke();
            }
            return;
        }
        // Without a node, or on the blocker level, the marker vanishes at once, whatever animate
        // says.
        scaleTween?.Remove(false, false);
        transform.LocalScale = Vector3.Zero;
        onComplete?.Invoke();
    }

    public void LeaveNode(bool animate, Action? onComplete)
    {
        if (animate) ScaleTo(0f, easingOut, onComplete);
        else
        {
            scaleTween?.Remove(false, false);
            transform.LocalScale = Vector3.Zero;
            onComplete?.Invoke();
        }
    }

    public void MoveToNode(HNZSagaMapLevelNode? nextNode, int blockerLevel, QRXBezierPath? path, float duration, TweenEasing easing, float delay, Action? onComplete)
    {
        animationInProgress = true;
        if (path is not null)
        {
            // The marker may stand off the path's ends. This offset makes the travel begin exactly
            // where it stands, and the difference below is blended in so that it ends on the node.
            pathStartOffset = transform.Position - path.GetPointOnPath(0f);
            var end = nextNode is not null && nextNode ? nextNode.GetMarkerPosition().Position : transform.Position;
            // Along one axis: marker at 2, path from 0 to 10, node at 11 gives an offset of 2 and
            // a difference of 11 - 10 - 2 = -1, so the end is 10 + 2 - 1 = 11.
            pathOffsetDiff = end - path.GetPointOnPath(1f) - pathStartOffset;
            new QRXGenericTweener(t => transform.Position = path.GetPointOnPath(t) + pathStartOffset + pathOffsetDiff * t,
                additionalPathTime + duration, delay, easing, () =>
                {
                    // Cleared before the update, which would otherwise return early and leave the
                    // marker under its old parent.
                    animationInProgress = false;
                    OnSegmentUpdated(nextNode, blockerLevel);
                    onComplete?.Invoke();
                }).Start();
            return;
        }
        // Without a path the marker shrinks here and grows again at the next node once duration
        // has passed. If duration is shorter than scaleTime, it grows back from whatever scale it
        // has reached.
        LeaveNode(true, null);
        new QRXGenericTweener(duration, () =>
        {
            animationInProgress = false;
            AppearAtNode(nextNode, blockerLevel, true, onComplete);
        }).Start();
    }
}

/// <summary>The blocker gate: stands on the blocker level's node with a countdown to its unblock time.</summary>
public class HNZSagaMapBlocker : MonoBehaviour
{
    public WorldText? timerText;
    public GameObject? timerObjectContainer;
    public float blockAnimationDuration;
    public TweenEasing blockAnimationEasing = TweenEasing.Linear;
    /// <summary>The break-open: seconds of the disappear clip, 0 when there is none.</summary>
    public float blockerDisappearClipLength;
    [NonSerialized] public DateTime unblockTime;
    [NonSerialized] public Vector3 blockerScale = Vector3.One;
    [NonSerialized] private StringBuilder? timerStringBuilder;
    [NonSerialized] private Action? onFinished;

    /// <summary>Raised every frame while the countdown is at or below zero.</summary>
    public event Action? onBlockerTimerReachedZero;

    /// <summary>
    /// Records the scale, hides the countdown and leaves the gate inactive until SetBlockedNode is
    /// given a node.
    /// </summary>
    public void ConfigureBlocker(Action? onBlockerTimerFinished)
    {
        // The scale as made is recorded first: a copy of a template starts without it, and the reset restores it.
        blockerScale = transform.LocalScale;
        ResetBlocker();
        onFinished = onBlockerTimerFinished;
        if (onFinished is not null) onBlockerTimerReachedZero += onFinished;
        gameObject.SetActive(false);
    }

    /// <summary>The intact blocker (the clip at 0) with its countdown hidden.</summary>
    public void ResetBlocker()
    {
        // The scale needs restoring only when there is a break-open animation, since that is what
        // leaves the gate enlarged.
        if (blockerDisappearClipLength > 0f) transform.LocalScale = blockerScale;
        timerObjectContainer?.SetActive(false);
    }

    /// <summary>
    /// The time is compared with QRXDateTime.Now, so it has to be on the same clock.
    /// </summary>
    public void SetUnblockTime(DateTime time)
    {
        unblockTime = time;
        timerObjectContainer?.SetActive(true);
    }

    /// <summary>
    /// Only hides the countdown; the stored unblock time stays.
    /// </summary>
    public void CancelUnblockTimer() => timerObjectContainer?.SetActive(false);

    public void SetBlockedNode(HNZSagaMapLevelNode? node)
    {
        if (node is null || !node)
        {
            gameObject.SetActive(false);
            return;
        }
        gameObject.SetActive(true);
        transform.SetParent(node.transform.Parent, true);
        transform.Position = node.transform.Position;
    }

    public void OnSegmentUpdated(HNZSagaMapLevelNode? node) => SetBlockedNode(node);

    public void PlayUnblockAnimation(Action? onComplete)
    {
        timerObjectContainer?.SetActive(false);
        HNZSagaMapWorldSpaceController.PlaySound("sagaMapBlockerBreak");
        // With no clip the callback runs immediately and the scale is untouched.
        if (blockerDisappearClipLength <= 0f)
        {
            onComplete?.Invoke();
            return;
        }
        var start = transform.LocalScale;
        // Swells the gate to 1.3 times its scale. The callback runs before the reset, so it still
        // finds the gate enlarged and can hide it before it looks intact again.
        new QRXGenericTweener(f => transform.LocalScale = start * (1f + 0.3f * f), blockerDisappearClipLength, 0f, TweenEasing.Linear, () =>
        {
            onComplete?.Invoke();
            ResetBlocker();
        }).Start();
    }

    /// <summary>
    /// Grows the gate from nothing to its recorded scale.
    /// </summary>
    public void PlayBlockAnimation(Action? onComplete)
    {
        var to = blockerScale;
        new QRXGenericTweener(f => transform.LocalScale = to * f, blockAnimationDuration, 0f, blockAnimationEasing, () => onComplete?.Invoke()).Start();
    }

    /// <summary>Every frame: the countdown's text, and the event once the time has come.</summary>
    public void UpdateTimer()
    {
        // A hidden countdown does no work and raises no event, even after the time has passed.
        if (timerText is null || !timerText.gameObject.ActiveInHierarchy) return;
        double remaining = (unblockTime - QRXDateTime.Now).TotalSeconds;
        if (remaining <= 0)
        {
            remaining = 0;
            // Repeats each frame until the time moves on or the text is hidden, so handlers have
            // to cope with repeated calls.
            onBlockerTimerReachedZero?.Invoke();
        }
        var builder = timerStringBuilder ??= new StringBuilder(16);
        builder.Clear();
        // The cast drops fractions: 59.9 seconds shows as 59, and the text reaches zero up to a
        // second before the event.
        QRXLocalization.AppendTimeStringHours((int)remaining, builder);
        timerText.text = builder.ToString();
    }

    public void UpdateBlockerTheme(object? theme) { }
}

/// <summary>The map's background: a sprite behind the map, drawn by its own camera, whose texture drifts as the map scrolls.</summary>
public class HNZSagaMapBackground : MonoBehaviour
{
    public const float Depth = 300f, PortraitScrollSpeed = 0.1f;
    public Camera? backgroundCamera;
    public SpriteRenderer? backgroundSpriteRenderer, backgroundVignette;
    [NonSerialized] public bool isInitialized;
    [NonSerialized] public Vector2 textureOffset;
    public float scrollSpeed = PortraitScrollSpeed;

    protected override void Start() { if (!isInitialized) InitBackground(); }

    /// <summary>
    /// Does its work once, so calling it before Start turns the call in Start into a no-op.
    /// </summary>
    public virtual void InitBackground()
    {
        if (isInitialized) return;
        isInitialized = true;
        var p = transform.LocalPosition;
        transform.LocalPosition = new Vector3(p.X, 0, Depth);
        // Scrolling continues from the material's own offset instead of jumping to zero.
        textureOffset = backgroundSpriteRenderer?.material.mainTextureOffset ?? Vector2.Zero;
    }

    public virtual void SetBackgroundTexture(Sprite? sprite) { if (backgroundSpriteRenderer is not null) backgroundSpriteRenderer.sprite = sprite; }

    public virtual void ResizeWithRect(Rect rect)
    {
        // A resize before initialization is ignored, not remembered.
        if (!isInitialized) return;
        foreach (var r in new[] { backgroundSpriteRenderer, backgroundVignette })
        {
            if (r is null) continue;
            r.drawMode = SpriteDrawMode.Sliced;
            r.size = new Vector2(rect.Width, rect.Height);
        }
    }

    /// <summary>
    /// Takes a step, not a position: at the default speed a step of 2 lowers the offset's Y by 0.2,
    /// and steps add up.
    /// </summary>
    public void UpdateMaterialOffset(float offset)
    {
        textureOffset += new Vector2(0, -1) * offset * scrollSpeed;
        if (backgroundSpriteRenderer is not null) backgroundSpriteRenderer.material.mainTextureOffset = textureOffset;
    }
}
