using System.Numerics;
using Vantorel.Engine;

namespace Vantorel.Game.Playfield;

// The aim as the stage offers it (the aim step, the aim line and the glow of the bricks it touches are StageAiming's),
// and the aim line's parts: the arrow, the line and marker templates, the layers and segment counts.
public partial class StageController
{
    /// <summary>The layer the aim line never sees.</summary>
    public const int AimIgnoredLayer = 2;

    public LayerMask defaultAimLayers;
    public int defaultNumAimlineSegments = 3;
    public LayerMask alternateAimLayers;
    public int altNumAimlineSegments = 1;
    public Transform? aimArrow;
    public LineRenderer? aimLineTemplate;
    public Gradient? finalAimLineFade;
    public SpriteRenderer? hitSpriteTemplate;
    [NonSerialized] public List<LineRenderer> aimLines = new();
    public Gradient? originalGradient;
    [NonSerialized] public List<SpriteRenderer> hitSprites = new();
    public float currentHitSpriteBallSize = -1f;
    public int aimlineSegmentsModifier;
    public Transform? aimLineElementsContainer;
    [NonSerialized] public List<BrickController> glowingBricks = new();
    [NonSerialized] internal List<BrickController>? spareGlowingBricks;
    public GameObject? AimlineTutorialRoot;
    public Animation? AimlineTutorialAnimator;

    public int NumAimlineSegments =>
        (StageServices.UseAdvancedAimline() ? defaultNumAimlineSegments : altNumAimlineSegments) + aimlineSegmentsModifier;

    public int NumBouncesBeforeMinDeflectionEnforced => NumAimlineSegments + 3;

    internal LayerMask AimLayers => StageServices.UseAdvancedAimline() ? defaultAimLayers : alternateAimLayers;

    /// <summary>See <see cref="StageAiming"/>.</summary>
    [NonSerialized] private StageAiming? aiming;
    public StageAiming Aiming => aiming ??= new StageAiming(stage: this);

    private void AimStep() => Aiming.AimStep();
    public int GetNumBouncesInDirection(int depth, bool bricksOnly) => Aiming.GetNumBouncesInDirection(depth, bricksOnly);
    private void RecordAim(Vector2 direction) => Aiming.RecordAim(direction);
    public Vector2 GetAimlineStartPosition() => Aiming.GetAimlineStartPosition();
    public void PrepareAimLineSegments() => Aiming.PrepareAimLineSegments();
    public int CalcBallPath(Vector2 startPosition, float argBallRadius, Vector2 direction, int segments, bool onlyTrackBrickBounces) => Aiming.CalcBallPath(startPosition, argBallRadius, direction, segments, onlyTrackBrickBounces);
    public void RemoveAimline() => Aiming.RemoveAimline();
    public void CancelAimGlow() => Aiming.CancelAimGlow();
    public void SetAimlineTutorialVisibility(bool visible) => Aiming.SetAimlineTutorialVisibility(visible);
}
