/*
 * Turns the finger's aim into a recorded launch direction and position, then into a drawn path. It
 * holds no state of its own beyond the stage reference: the recorded aim, the pooled lines and
 * markers, and the lists of glowing bricks live on the StageController. On each aimed frame the
 * line pool is brought up to date first, then the aim is recorded, and then the path is cast from
 * that record, so a cast made without recording uses the previous aim. Counting bounces takes the
 * same route and therefore also draws lines and changes the glow.
 */
using System.Numerics;
using Vantorel.Core;
using Vantorel.Engine;

namespace Vantorel.Game.Playfield;

/// <summary>
/// The aim of the stage while a finger aims: the aim arrow, the aim line cast along the ball's path with its bounce
/// markers, the glow of the bricks it touches, and the aim-line tutorial's visibility.
/// </summary>
public sealed class StageAiming
{
    private readonly StageController stage;

    public StageAiming(StageController stage) => this.stage = stage;

    /// <summary>
    /// The tutorial is hidden and the launch point shown even when the touch is not valid; in that
    /// case the aim already drawn stays as it is. With zero segments the arrow still turns, but no
    /// path is cast.
    /// </summary>
    public void AimStep()
    {
        SetAimlineTutorialVisibility(false);
        QRXAppManager.instance?.frameRateLimiter?.ResetAndPause();
        stage.SetLaunchPointShown(true);
        if (!stage.isPerformingValidTouch) return;
        if (!stage.shouldShowAimline)
        {
            RemoveAimline();
            CancelAimGlow();
            return;
        }
        PrepareAimLineSegments();
        RecordAim(stage.GetAimDirection());
        if (stage.aimArrow is not null)
        {
            // Subtracting 90 makes straight up the arrow's unrotated pose: direction (0, 1) gives
            // 90 - 90 = 0 degrees, and (1, 0) gives 0 - 90 = -90.
            stage.aimArrow.Rotation = MathUtil.FromZDegrees(MathF.Atan2(stage.RecordedLaunchDirection.Y, stage.RecordedLaunchDirection.X) * MathUtil.Rad2Deg - 90f);
            stage.aimArrow.gameObject.SetActive(true);
        }
        if (stage.NumAimlineSegments <= 0) return;
        // The cast only switches on the elements it uses, so last frame's must go first or a path
        // that became shorter would leave old segments on screen.
        HideAimLineElements();
        CalcAimedPath(stage.NumAimlineSegments, false);
    }

    /// <summary>
    /// The bounces of the aimed path with <paramref name="depth"/> segments from the finger's current aim (recorded
    /// as the aim step records it), only those off bricks with <paramref name="bricksOnly"/>.
    /// </summary>
    public int GetNumBouncesInDirection(int depth, bool bricksOnly)
    {
        PrepareAimLineSegments();
        RecordAim(stage.GetAimDirection());
        return CalcAimedPath(depth, bricksOnly);
    }

    /// <summary>The path from the recorded aim, trigger colliders ignored while it is cast.</summary>
    public int CalcAimedPath(int segments, bool bricksOnly)
    {
        // This is a global physics setting, so the previous value is put back in the finally block
        // even if the cast throws.
        bool hitTriggers = Physics2D.QueriesHitTriggers;
        Physics2D.QueriesHitTriggers = false;
        try { return CalcBallPath(GetAimlineStartPosition(), stage.ballRadius, stage.RecordedLaunchDirection, segments, bricksOnly); }
        finally { Physics2D.QueriesHitTriggers = hitTriggers; }
    }

    /// <summary>
    /// Direction, position and flag are set together, so the recorded position belongs to the same
    /// moment as the direction.
    /// </summary>
    public void RecordAim(Vector2 direction)
    {
        stage.RecordedLaunchDirection = direction;
        stage.RecordedLaunchPosition = new Vector2(stage.computedLaunchPoint.X, stage.computedLaunchPoint.Y);
        stage.aimComputedForTouch = true;
    }

    /// <summary>
    /// The cast starts two ball radii ahead of the launch point along the aim. With radius 0.2 and
    /// a unit direction straight up, that is 0.4 above it.
    /// </summary>
    public Vector2 GetAimlineStartPosition() => stage.RecordedLaunchPosition + stage.RecordedLaunchDirection * 2f * stage.ballRadius;

    public void PrepareAimLineSegments()
    {
        if (stage.aimArrow is not null && stage.aimArrow.GetComponentInChildren<SpriteRenderer>(true) is { } arrowSprite
            && PlayfieldServices.GetCurrentChapterColorPalette() is { } palette)
            arrowSprite.color = palette.aimArrowColor;

        int count = stage.NumAimlineSegments;
        // The pool is rebuilt only when its size no longer matches the segment count; otherwise
        // the same objects are reused from frame to frame.
        if (stage.aimLines.Count != count || stage.hitSprites.Count != count)
        {
            foreach (var line in stage.aimLines) if (line) EngineObject.Destroy(line.gameObject);
            foreach (var sprite in stage.hitSprites) if (sprite) EngineObject.Destroy(sprite.gameObject);
            stage.aimLines = new List<LineRenderer>();
            stage.hitSprites = new List<SpriteRenderer>();
            // No real multiplier equals -1, so the comparison further down is bound to fail and
            // the new markers get their scale.
            stage.currentHitSpriteBallSize = -1f;
            if (stage.aimLineElementsContainer is null || !stage.aimLineElementsContainer) stage.aimLineElementsContainer = stage.CreateChild("AimLineElements");
            for (int i = 0; i < count; i++)
            {
                if (stage.aimLineTemplate is not null)
                {
                    var line = EngineObject.Instantiate(stage.aimLineTemplate, stage.aimLineElementsContainer);
                    line.gameObject.SetActive(false);
                    stage.aimLines.Add(line);
                }
                if (stage.hitSpriteTemplate is not null)
                {
                    var marker = EngineObject.Instantiate(stage.hitSpriteTemplate, stage.aimLineElementsContainer);
                    marker.gameObject.SetActive(false);
                    stage.hitSprites.Add(marker);
                }
            }
        }

        float multiplier = stage.BallInPlayRadiusMultiplier();
        if (stage.currentHitSpriteBallSize != multiplier)
        {
            stage.currentHitSpriteBallSize = multiplier;
            foreach (var marker in stage.hitSprites)
                if (marker) marker.transform.LocalScale = new Vector3(multiplier, multiplier, multiplier);
        }
    }

    public void HideAimLineElements()
    {
        foreach (var line in stage.aimLines) if (line) line.gameObject.SetActive(false);
        foreach (var marker in stage.hitSprites) if (marker) marker.gameObject.SetActive(false);
    }

    /// <summary>
    /// Casts the ball along its path, reflecting it off what it meets, drawing the segments and bounce markers and
    /// making the bricks touched glow. Returns the bounces counted (only brick bounces with <paramref name="onlyTrackBrickBounces"/>).
    /// </summary>
    public int CalcBallPath(Vector2 startPosition, float argBallRadius, Vector2 direction, int segments, bool onlyTrackBrickBounces)
    {
        var layers = stage.AimLayers;
        var bottom = PlayfieldMetrics.Instance?.GetBottomCollider();
        // Trigger colliders are skipped by the aimed cast, so the bottom line is made solid for
        // its duration; otherwise the path would run straight through it.
        if (bottom is not null) bottom.IsTrigger = false;
        // The bricks touched stage time go to the spare list, which then takes the place of the glowing ones (no
        // new list at every aimed frame).
        var touched = stage.spareGlowingBricks ??= new List<BrickController>();
        touched.Clear();
        int count = 0;
        int lastIndex = 0;
        var start = startPosition;
        var dir = direction;
        try
        {
            for (int i = 0; i < segments; i++)
            {
                // The bottom line is off for the first segment, which starts near it, and on from
                // the second, so only a ball coming back down can end there.
                if (bottom is not null) bottom.enabled = i > 0;
                var hit = Physics2D.CircleCast(start, argBallRadius, dir, float.PositiveInfinity, layers);
                lastIndex = Math.Min(i, segments - 1);
                if (!hit) break;
                if (i < stage.aimLines.Count && stage.aimLines[i] is { } line && line)
                {
                    line.positionCount = 2;
                    line.SetPosition(0, new Vector3(start, 0f));
                    line.SetPosition(1, new Vector3(hit.Centroid, 0f));
                    line.colorGradient = stage.originalGradient;
                    line.gameObject.SetActive(true);
                }
                // Reaching the exit ends the path and adds one to the count, whatever
                // onlyTrackBrickBounces says.
                if (hit.Collider!.GetComponent<BallExitPlayfield>() is not null)
                {
                    count++;
                    break;
                }
                var brick = hit.Collider.GetComponentInParent<BrickController>(true);
                if (brick is not null && !touched.Contains(brick)) touched.Add(brick);
                // A path of several segments gets no marker at its last end: 3 segments can show
                // markers at the first two hits, while a single segment does show one.
                bool lastOfSeveral = segments > 1 && i == segments - 1;
                if (!lastOfSeveral && i < stage.hitSprites.Count && stage.hitSprites[i] is { } marker && marker)
                {
                    marker.transform.Position = new Vector3(hit.Centroid, 0f);
                    marker.gameObject.SetActive(true);
                }
                if (!onlyTrackBrickBounces || brick is not null) count++;
                // Mirrors the direction about the surface normal and keeps its length: (0.6, 0.8)
                // against a ceiling with normal (0, -1) has dot product -0.8 and becomes (0.6,
                // -0.8).
                dir = dir - 2f * Vector2.Dot(dir, hit.Normal) * hit.Normal;
                // The centroid is the ball's centre at contact, not the contact point, so the next
                // segment starts where the ball would really be.
                start = hit.Centroid;
            }
            if (lastIndex < stage.aimLines.Count && stage.aimLines[lastIndex] is { } finalLine && finalLine) finalLine.colorGradient = stage.finalAimLineFade ?? stage.originalGradient;

            // Bricks that left the path are dimmed before the lists swap, since afterwards the old
            // list is only a spare that the next cast clears.
            foreach (var brick in stage.glowingBricks)
                if (brick && !touched.Contains(brick)) brick.SetGlowEffect(false);
            // The two lists must never be the same object, or clearing the spare would also wipe
            // the record of which bricks glow; in that case the spare is dropped and the next cast
            // makes a new one.
            stage.spareGlowingBricks = ReferenceEquals(stage.glowingBricks, touched) ? null : stage.glowingBricks;
            stage.glowingBricks = touched;
            foreach (var brick in stage.glowingBricks) brick.SetGlowEffect(true);
        }
        finally
        {
            // Runs on every way out, so the bottom line is an enabled trigger again even after a
            // path that stopped at its first segment, where it was disabled.
            if (bottom is not null)
            {
                bottom.enabled = true;
                bottom.IsTrigger = true;
            }
        }
        return count;
    }

    /// <summary>
    /// Clears only what is visible; the recorded direction and position stay as they were.
    /// </summary>
    public void RemoveAimline()
    {
        CancelAimGlow();
        HideAimLineElements();
        if (stage.aimArrow is not null) stage.aimArrow.gameObject.SetActive(false);
    }

    /// <summary>
    /// Destroyed bricks may still be in the list, so each is tested before its glow is switched
    /// off. The list is emptied in place and stays in use.
    /// </summary>
    public void CancelAimGlow()
    {
        foreach (var brick in stage.glowingBricks)
            if (brick) brick.SetGlowEffect(false);
        stage.glowingBricks.Clear();
    }

    /// <summary>Shows the aiming tutorial, only before the first shot of an attempt that was never undone.</summary>
    public void SetAimlineTutorialVisibility(bool visible)
    {
        if (stage.AimlineTutorialRoot is null) return;
        // Without a current state the pattern does not match, so the tutorial stays hidden.
        bool show = visible && StageController.State is { undosUsed: <= 0, shotsTaken: <= 0 };
        if (stage.AimlineTutorialRoot.ActiveSelf != show) stage.AimlineTutorialRoot.SetActive(show);
        // The hint is placed on every call that shows it, not just on the first, so it follows
        // changes in the field and the bricks.
        if (show) AimlineTutorialBuilder.PlaceHint(stage.AimlineTutorialRoot, stage.CachedPlayfieldMetricsRectangle, stage.AllBrickControllers);
    }
}
