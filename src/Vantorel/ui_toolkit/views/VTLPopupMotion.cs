using System.Numerics;
using Vantorel.Engine;
using Vantorel.Engine.UI;
using Color = Vantorel.Engine.Color;

namespace Vantorel.UI;

/// <summary>
/// A popup's entrance and exit: the target scales up from <see cref="ThemeTokens.EntranceStartScale"/> past 1 and back
/// while it fades in; on exit it shrinks a little and fades out, then runs the exit's action (the dismissal).
/// Driven by unscaled time, so a paused stage does not freeze it.
/// </summary>
public class VTLPopupMotion : MonoBehaviour
{
    public Transform? target;
    public CanvasGroup? group;
    private float elapsed;
    private bool exiting, running;
    private float fadeSeconds;
    private float motionScale = 1f, fitScale = 1f;
    private Action? onExited;

    public bool isExiting => exiting;
    /// <summary>The entrance is still playing.</summary>
    public bool isEntering => running && !exiting;
    /// <summary>The entrance or the exit is playing.</summary>
    public bool isRunning => running;

    /// <summary>A motion on the holder that scales it and fades its group.</summary>
    public static VTLPopupMotion Attach(RectTransform holder, CanvasGroup group)
    {
        var motion = holder.gameObject.AddComponent<VTLPopupMotion>();
        motion.target = holder;
        motion.group = group;
        return motion;
    }

    public void PlayEntrance()
    {
        exiting = false;
        fadeSeconds = 0f;
        running = true;
        elapsed = 0f;
        Apply(ThemeTokens.EntranceAt(0f));
    }

    /// <summary>Plays the exit once and then runs the action; a second call while exiting is ignored.</summary>
    public void PlayExit(Action onDone)
    {
        if (exiting) return;
        exiting = true;
        running = true;
        elapsed = 0f;
        onExited = onDone;
        if (group is not null) group.interactable = false;
    }

    /// <summary>
    /// A linear fade-out over <paramref name="seconds"/> at full size (a popup closing after an action), then the
    /// action; ignored while exiting.
    /// </summary>
    public void PlayFade(float seconds, Action onDone)
    {
        if (exiting) return;
        PlayExit(onDone);
        fadeSeconds = Math.Max(seconds, 1e-3f);
    }

    protected override void Update()
    {
        if (!running) return;
        elapsed += EngineRuntime.Current.Time.UnscaledDeltaTime;
        if (exiting && fadeSeconds > 0f)
        {
            if (group is not null) group.alpha = Math.Clamp(1f - elapsed / fadeSeconds, 0f, 1f);
            if (elapsed < fadeSeconds) return;
            running = false;
            fadeSeconds = 0f;
            var done = onExited;
            onExited = null;
            done?.Invoke();
            return;
        }
        if (!exiting)
        {
            Apply(ThemeTokens.EntranceAt(elapsed));
            if (elapsed >= ThemeTokens.EntranceSeconds) running = false;
            return;
        }
        Apply(ThemeTokens.ExitAt(elapsed));
        if (elapsed < ThemeTokens.ExitSeconds) return;
        running = false;
        var action = onExited;
        onExited = null;
        action?.Invoke();
    }

    /// <summary>
    /// The exit as a dismiss tweener for the view stack (the view then leaves the stack when it ends, with the stack's
    /// own will-be-dismissed and was-dismissed calls around it); without a motion it only waits the exit's time.
    /// </summary>
    public static QRXTweenerBase ExitTweener(VTLPopupMotion? motion)
    {
        if (motion is not null && motion && motion.group is { } group) group.interactable = false;
        return new QRXGenericTweener((f, _) =>
        {
            if (motion is not null && motion) motion.Apply(ThemeTokens.ExitAt(f * ThemeTokens.ExitSeconds));
        }, ThemeTokens.ExitSeconds);
    }

    /// <summary>
    /// The scale the popup is shrunk to so that it fits the window (1: its full size); the entrance and the exit
    /// scale within it.
    /// </summary>
    public float fit
    {
        get => fitScale;
        set
        {
            if (value == fitScale) return;
            fitScale = value;
            if (target is not null) target.LocalScale = new Vector3(motionScale * fitScale, motionScale * fitScale, 1f);
        }
    }

    private void Apply((float scale, float alpha) state)
    {
        motionScale = state.scale;
        if (target is not null) target.LocalScale = new Vector3(state.scale * fitScale, state.scale * fitScale, 1f);
        if (group is not null) group.alpha = state.alpha;
    }
}
