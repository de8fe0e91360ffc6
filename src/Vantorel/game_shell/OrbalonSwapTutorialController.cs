/*
 * Drives a tutorial hint made of an arrow sprite and a text. Init records their resting position
 * and scale, Show and Hide switch the object and run at most one fade through
 * swapTutorialFadeTweener, and a per-frame call offsets both parts from the recorded rest values.
 * Init has to run before Show, which puts the parts back to those values.
 */
using System.Numerics;
using Vantorel.Engine;
using Vantorel.UI;

namespace Vantorel.Game.Shell;

/// <summary>
/// An in-world swap hint: an arrow and an instruction that fade in, bob and pulse while shown, and fade out when
/// hidden. The owner calls <see cref="UpdateSwapTutorialPulseAnimation"/> each frame. A flip of state ends a running
/// fade where it stands, so the last request wins.
/// </summary>
public class OrbalonSwapTutorialController : MonoBehaviour
{
    public SpriteRenderer? arrowSpriteRenderer;
    public WorldText? instructionText;
    public float fadeInDuration = 0.5f;
    public float fadeInDelay = 0.15f;
    public float fadeOutDuration = 0.2f;
    public float pulseCycleDuration = 1.2f;
    public float arrowBouncePositionDelta = 0.15f;
    public float textPulseScaleDelta = 0.007f;

    [NonSerialized] public QRXTweenerBase? swapTutorialFadeTweener;
    [NonSerialized] public Vector3 swapTutorialArrowStartPosition;
    [NonSerialized] public Vector3 swapTutorialTextStartScale = Vector3.One;
    [NonSerialized] public bool isInitialized;
    [NonSerialized] public bool isShowing;

    public void Init()
    {
        // A second call must not record again, because the arrow may by then be in mid-bob and its
        // offset would become the new rest position.
        if (isInitialized) return;
        if (arrowSpriteRenderer is not null) swapTutorialArrowStartPosition = arrowSpriteRenderer.transform.LocalPosition;
        if (instructionText is not null) swapTutorialTextStartScale = instructionText.transform.LocalScale;
        isInitialized = true;
    }

    public void Show(bool animate)
    {
        if (isShowing) return;
        isShowing = true;
        // The old fade goes first, so that a fade-out still running cannot keep writing opacity or
        // deactivate the object just shown.
        EndFade();
        gameObject.SetActive(true);
        if (arrowSpriteRenderer is not null) arrowSpriteRenderer.transform.LocalPosition = swapTutorialArrowStartPosition;
        if (instructionText is not null) instructionText.transform.LocalScale = swapTutorialTextStartScale;
        if (!animate) { SetOpacity(1f); return; }
        // Set by hand so the hint is already invisible during the fade-in delay.
        SetOpacity(0f);
        swapTutorialFadeTweener = new QRXFloatValueTweener(0f, 1f, SetOpacity, fadeInDuration, fadeInDelay, TweenEasing.Linear,
            () => { if (this) SetOpacity(1f); });
        swapTutorialFadeTweener.Start();
    }

    public void Hide(bool animate)
    {
        if (!isShowing) return;
        isShowing = false;
        EndFade();
        if (!animate) { gameObject.SetActive(false); return; }
        // The object stays active until the fade completes, so the pulse goes on while it fades.
        swapTutorialFadeTweener = new QRXFloatValueTweener(0f, 1f, p => SetOpacity(1f - p), fadeOutDuration, 0f, TweenEasing.Linear,
            () => { if (this) gameObject.SetActive(false); });
        swapTutorialFadeTweener.Start();
    }

    public void UpdateSwapTutorialPulseAnimation()
    {
        if (!gameObject.ActiveInHierarchy || !isInitialized) return;
        float t = EngineRuntime.Current.Time.Time;
        float c = pulseCycleDuration;
        // Time wrapped into one cycle: with t = 2.7 and c = 1.2, two full cycles are taken off and
        // phase is 0.3. The clamp absorbs rounding, and a cycle of zero or less leaves both parts
        // at rest instead of dividing by it.
        float phase = c > 0f ? Math.Clamp(t - c * MathF.Floor(t / c), 0f, c) : 0f;
        // At phase 0.3 of 1.2 the sine is 1, so the arrow stands 0.15 above its rest position with
        // the default delta.
        float s = c > 0f ? MathF.Sin(phase / c * 2f * MathF.PI) : 0f;
        if (arrowSpriteRenderer is not null) arrowSpriteRenderer.transform.LocalPosition = swapTutorialArrowStartPosition + new Vector3(0f, arrowBouncePositionDelta * s, 0f);
        if (instructionText is not null) instructionText.transform.LocalScale = swapTutorialTextStartScale + Vector3.One * (textPulseScaleDelta * s);
    }

    /// <summary>The arrow's and the text's opacity.</summary>
    public float Opacity => arrowSpriteRenderer?.color.A ?? instructionText?.color.A ?? 0f;

    private void EndFade()
    {
        swapTutorialFadeTweener?.EndTween(false, false);
        swapTutorialFadeTweener = null;
    }

    private void SetOpacity(float alpha)
    {
        // Only alpha is replaced, so each part keeps its own tint.
        if (arrowSpriteRenderer is not null) arrowSpriteRenderer.color = arrowSpriteRenderer.color with { A = alpha };
        if (instructionText is not null) instructionText.color = instructionText.color with { A = alpha };
    }
}
