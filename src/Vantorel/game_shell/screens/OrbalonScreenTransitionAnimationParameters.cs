/*
 * Holds the durations, delays, speeds and easings of screen transitions, star awards, level
 * previews and the saga map, with defaults set in code. LoadDefault looks for the content asset
 * named DEFAULT and otherwise hands out a new instance built from those defaults, so its callers
 * need no null check. Validate reports on the two timings of the screen transition itself.
 */
using Vantorel.Core;
using Vantorel.Game.Playfield;
using Vantorel.UI;

namespace Vantorel.Game.Shell;

/// <summary>The timings of screen transitions and star awards.</summary>
[AssetFolder(FolderName)]
public sealed class OrbalonScreenTransitionAnimationParameters : VTLAsset
{
    public const string FolderName = "ScreenTransitionParameters";
    public const string DefaultName = "DEFAULT";

    /// <summary>
    /// Has no initialiser, so it starts at 0, meaning no delay, which Validate accepts.
    /// </summary>
    public float screenTransitionDelay;
    public float screenTransitionDuration = 0.5f;
    public TweenEasing screenTransitionEasing = TweenEasing.Linear;
    public float starStretchDuration = 0.55f;
    public float starStretchDelay = 0.45f;
    public float starStretchSequencialMultiplier = 1f;
    public TweenEasing starStretchEasing = TweenEasing.CubeInOut;
    public float starSquashDuration = 0.2f;
    public TweenEasing starSquashEasing = TweenEasing.CubeInOut;
    public float arrowTweenDuration = 0.5f;
    public float arrowTweenDelay;
    public float arrowSequentialMultiplier = 1f;
    public float postStageAnimsDelay = 0.2f;
    public float toGameScreenCrossFadeDuration = 1f;
    public TweenEasing toGameScreenCrossFadeTweenType = TweenEasing.QuadInOut;
    public float levelPreviewScrollStartDelay;
    public float levelPreviewScrollSpeed = 12f;
    public float levelPreviewMaxDuration = 6f;
    public float levelPreviewSkipInputLockDuration = 0.5f;
    public float toSagaMapCrossFadeDuration = 1f;
    public TweenEasing toSagaMapCrossFadeTweenType = TweenEasing.QuadInOut;
    public float starMoveDuration = 1f;
    public float headerSlideOutDelay = 0.1f;
    public float headerSlideOutDuration = 0.5f;
    public float sagaMapPathFillDuration = 1.25f;
    public TweenEasing sagaMapPathFillTweenType = TweenEasing.CubeIn;
    public float sagaMapNodePulsePathFillOverlapDuration;
    public float sagaMapNodePulseDuration = 0.75f;
    public TweenEasing sagaMapNodePulseTweenType = TweenEasing.ElasticOut;

    /// <summary>
    /// When TryLoad gives null, the field initialisers supply the timings, for example a linear
    /// transition of 0.5 with no delay. The name is set by hand so that the fallback carries the
    /// name that was asked for.
    /// </summary>
    public static OrbalonScreenTransitionAnimationParameters LoadDefault() =>
        PlayfieldContent.TryLoad<OrbalonScreenTransitionAnimationParameters>(FolderName, DefaultName) ?? new() { name = DefaultName };

    public override IEnumerable<(string field, string problem)> Validate()
    {
        // The negated comparison also catches NaN, for which >= is false; a plain "< 0" would let
        // it through. Zero passes.
        if (!(screenTransitionDuration >= 0f)) yield return (nameof(screenTransitionDuration), "must not be negative");
        if (!(screenTransitionDelay >= 0f)) yield return (nameof(screenTransitionDelay), "must not be negative");
    }
}
