using System.Numerics;
using Vantorel.Core;
using Vantorel.Engine;

namespace Vantorel.Game.Playfield;

// The aim step: while a finger aims, the aim arrow, the aim line cast along the ball's path with its bounce markers,
// and the glow of the bricks it touches.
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
    [NonSerialized] private List<BrickController>? spareGlowingBricks;
    public GameObject? AimlineTutorialRoot;
    public Animation? AimlineTutorialAnimator;

    private void AimStep()
    {
        SetAimlineTutorialVisibility(false);
        QRXAppManager.instance?.frameRateLimiter?.ResetAndPause();
        SetLaunchPointShown(true);
        if (!isPerformingValidTouch) return;
        if (!shouldShowAimline)
        {
            RemoveAimline();
            CancelAimGlow();
            return;
        }
        PrepareAimLineSegments();
        RecordAim(GetAimDirection());
        if (aimArrow is not null)
        {
            aimArrow.Rotation = MathUtil.FromZDegrees(MathF.Atan2(RecordedLaunchDirection.Y, RecordedLaunchDirection.X) * MathUtil.Rad2Deg - 90f);
            aimArrow.gameObject.SetActive(true);
        }
        if (NumAimlineSegments <= 0) return;
        HideAimLineElements();
        CalcAimedPath(NumAimlineSegments, false);
    }

    /// <summary>
    /// The bounces of the aimed path with <paramref name="depth"/> segments from the finger's current aim (recorded
    /// as the aim step records it), only those off bricks with <paramref name="bricksOnly"/>.
    /// </summary>
    public int GetNumBouncesInDirection(int depth, bool bricksOnly)
    {
        PrepareAimLineSegments();
        RecordAim(GetAimDirection());
        return CalcAimedPath(depth, bricksOnly);
    }

    /// <summary>The path from the recorded aim, trigger colliders ignored while it is cast.</summary>
    private int CalcAimedPath(int segments, bool bricksOnly)
    {
        bool hitTriggers = Physics2D.QueriesHitTriggers;
        Physics2D.QueriesHitTriggers = false;
        try { return CalcBallPath(GetAimlineStartPosition(), ballRadius, RecordedLaunchDirection, segments, bricksOnly); }
        finally { Physics2D.QueriesHitTriggers = hitTriggers; }
    }

    private void RecordAim(Vector2 direction)
    {
        RecordedLaunchDirection = direction;
        RecordedLaunchPosition = new Vector2(computedLaunchPoint.X, computedLaunchPoint.Y);
        aimComputedForTouch = true;
    }

    public int NumAimlineSegments =>
        (StageServices.UseAdvancedAimline() ? defaultNumAimlineSegments : altNumAimlineSegments) + aimlineSegmentsModifier;

    public int NumBouncesBeforeMinDeflectionEnforced => NumAimlineSegments + 3;

    private LayerMask AimLayers => StageServices.UseAdvancedAimline() ? defaultAimLayers : alternateAimLayers;

    public Vector2 GetAimlineStartPosition() => RecordedLaunchPosition + RecordedLaunchDirection * 2f * ballRadius;

    public void PrepareAimLineSegments()
    {
        if (aimArrow is not null && aimArrow.GetComponentInChildren<SpriteRenderer>(true) is { } arrowSprite
            && PlayfieldServices.GetCurrentChapterColorPalette() is { } palette)
            arrowSprite.color = palette.aimArrowColor;

        int count = NumAimlineSegments;
        if (aimLines.Count != count || hitSprites.Count != count)
        {
            foreach (var line in aimLines) if (line) Destroy(line.gameObject);
            foreach (var sprite in hitSprites) if (sprite) Destroy(sprite.gameObject);
            aimLines = new List<LineRenderer>();
            hitSprites = new List<SpriteRenderer>();
            currentHitSpriteBallSize = -1f;
            if (aimLineElementsContainer is null || !aimLineElementsContainer) aimLineElementsContainer = CreateChild("AimLineElements");
            for (int i = 0; i < count; i++)
            {
                if (aimLineTemplate is not null)
                {
                    var line = Instantiate(aimLineTemplate, aimLineElementsContainer);
                    line.gameObject.SetActive(false);
                    aimLines.Add(line);
                }
                if (hitSpriteTemplate is not null)
                {
                    var marker = Instantiate(hitSpriteTemplate, aimLineElementsContainer);
                    marker.gameObject.SetActive(false);
                    hitSprites.Add(marker);
                }
            }
        }

        float multiplier = BallInPlayRadiusMultiplier();
        if (currentHitSpriteBallSize != multiplier)
        {
            currentHitSpriteBallSize = multiplier;
            foreach (var marker in hitSprites)
                if (marker) marker.transform.LocalScale = new Vector3(multiplier, multiplier, multiplier);
        }
    }

    private void HideAimLineElements()
    {
        foreach (var line in aimLines) if (line) line.gameObject.SetActive(false);
        foreach (var marker in hitSprites) if (marker) marker.gameObject.SetActive(false);
    }

    /// <summary>
    /// Casts the ball along its path, reflecting it off what it meets, drawing the segments and bounce markers and
    /// making the bricks touched glow. Returns the bounces counted (only brick bounces with <paramref name="onlyTrackBrickBounces"/>).
    /// </summary>
    public int CalcBallPath(Vector2 startPosition, float argBallRadius, Vector2 direction, int segments, bool onlyTrackBrickBounces)
    {
        var layers = AimLayers;
        var bottom = PlayfieldMetrics.Instance?.GetBottomCollider();
        if (bottom is not null) bottom.IsTrigger = false;
        // The bricks touched this time go to the spare list, which then takes the place of the glowing ones (no
        // new list at every aimed frame).
        var touched = spareGlowingBricks ??= new List<BrickController>();
        touched.Clear();
        int count = 0;
        int lastIndex = 0;
        var start = startPosition;
        var dir = direction;
        try
        {
            for (int i = 0; i < segments; i++)
            {
                if (bottom is not null) bottom.enabled = i > 0;
                var hit = Physics2D.CircleCast(start, argBallRadius, dir, float.PositiveInfinity, layers);
                lastIndex = Math.Min(i, segments - 1);
                if (!hit) break;
                if (i < aimLines.Count && aimLines[i] is { } line && line)
                {
                    line.positionCount = 2;
                    line.SetPosition(0, new Vector3(start, 0f));
                    line.SetPosition(1, new Vector3(hit.Centroid, 0f));
                    line.colorGradient = originalGradient;
                    line.gameObject.SetActive(true);
                }
                if (hit.Collider!.GetComponent<BallExitPlayfield>() is not null)
                {
                    count++;
                    break;
                }
                var brick = hit.Collider.GetComponentInParent<BrickController>(true);
                if (brick is not null && !touched.Contains(brick)) touched.Add(brick);
                bool lastOfSeveral = segments > 1 && i == segments - 1;
                if (!lastOfSeveral && i < hitSprites.Count && hitSprites[i] is { } marker && marker)
                {
                    marker.transform.Position = new Vector3(hit.Centroid, 0f);
                    marker.gameObject.SetActive(true);
                }
                if (!onlyTrackBrickBounces || brick is not null) count++;
                dir = dir - 2f * Vector2.Dot(dir, hit.Normal) * hit.Normal;
                start = hit.Centroid;
            }
            if (lastIndex < aimLines.Count && aimLines[lastIndex] is { } finalLine && finalLine) finalLine.colorGradient = finalAimLineFade ?? originalGradient;

            foreach (var brick in glowingBricks)
                if (brick && !touched.Contains(brick)) brick.SetGlowEffect(false);
            spareGlowingBricks = ReferenceEquals(glowingBricks, touched) ? null : glowingBricks;
            glowingBricks = touched;
            foreach (var brick in glowingBricks) brick.SetGlowEffect(true);
        }
        finally
        {
            if (bottom is not null)
            {
                bottom.enabled = true;
                bottom.IsTrigger = true;
            }
        }
        return count;
    }

    public void RemoveAimline()
    {
        CancelAimGlow();
        HideAimLineElements();
        if (aimArrow is not null) aimArrow.gameObject.SetActive(false);
    }

    public void CancelAimGlow()
    {
        foreach (var brick in glowingBricks)
            if (brick) brick.SetGlowEffect(false);
        glowingBricks.Clear();
    }

    /// <summary>Shows the aiming tutorial, only before the first shot of an attempt that was never undone.</summary>
    public void SetAimlineTutorialVisibility(bool visible)
    {
        if (AimlineTutorialRoot is null) return;
        bool show = visible && State is { undosUsed: <= 0, shotsTaken: <= 0 };
        if (AimlineTutorialRoot.ActiveSelf != show) AimlineTutorialRoot.SetActive(show);
    }
}
