/*
 * Fades an image in while a scroll area moves and out after a pause. The scroll listener sets the
 * Showing state and restarts the timer; Update runs the timer down, switches to Hiding and moves
 * the alpha towards 1 or 0. OnEnable and OnDisable add and remove the listener as a pair guarded
 * by hasSubscribed.
 */
using System.Numerics;
using Vantorel.Engine;
using Vantorel.Engine.UI;

namespace Vantorel.UI;

/// <summary>A scrollbar image that shows while its list moves and fades out once it stops.</summary>
public class QRXFadingScrollbar : MonoBehaviour
{
    public enum State { Showing = 0, Hiding = 1 }

    public ScrollRect? targetScrollingArea;
    public Image? targetImage;
    public Color colorVisible = Color.White;
    public bool showOnEnable;
    public float hideWaitDuration = 0.5f;
    /// <summary>
    /// Alpha change per second: 3 fades in within a third of a second, and a fadeOutSpeed of 1
    /// takes a full second.
    /// </summary>
    public float fadeInSpeed = 3f;
    public float fadeOutSpeed = 1f;
    public State curState;
    public Color curColor;
    public float timeUntilHide;
    [NonSerialized] private bool hasSubscribed;
    [NonSerialized] private Action<Vector2>? handler;

    protected override void OnEnable()
    {
        curColor = colorVisible.WithAlpha(0);
        if (targetImage is not null) targetImage.color = curColor;
        curState = State.Hiding;
        if (!hasSubscribed && targetScrollingArea is not null)
        {
            // Kept in a field so OnDisable removes the same delegate that was added.
            handler ??= HandleScrollRectScrolled;
            targetScrollingArea.onValueChanged.AddListener(handler);
            hasSubscribed = true;
        }
        if (showOnEnable) HandleScrollRectScrolled(Vector2.Zero);
    }

    protected override void OnDisable()
    {
        if (hasSubscribed && targetScrollingArea is not null && handler is not null) targetScrollingArea.onValueChanged.RemoveListener(handler);
        hasSubscribed = false;
    }

    public void HandleScrollRectScrolled(Vector2 position)
    {
        // Compares the squared speed, so movement at a speed of 1 or less does not restart the
        // timer.
        if (targetScrollingArea is null || targetScrollingArea.velocity.LengthSquared() <= 1f) return;
        curState = State.Showing;
        timeUntilHide = hideWaitDuration;
    }

    protected override void Update()
    {
        // Unscaled time keeps the fade running when game time is slowed or paused.
        float dt = EngineRuntime.Current.Time.UnscaledDeltaTime;
        if (timeUntilHide > 0)
        {
            timeUntilHide -= dt;
            if (timeUntilHide <= 0) curState = State.Hiding;
        }
        float alpha = MathUtil.Clamp01(curColor.A + dt * (curState == State.Showing ? fadeInSpeed : -fadeOutSpeed));
        // Once the alpha rests at 0 or 1 the image is no longer written.
        if (alpha == curColor.A) return;
        curColor = colorVisible.WithAlpha(alpha);
        if (targetImage is not null) targetImage.color = curColor;
    }
}
