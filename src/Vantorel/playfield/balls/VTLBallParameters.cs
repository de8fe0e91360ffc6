/*
 * Holds the default tuning values for balls and maps each named size to a radius multiplier. The
 * size fields are read through GetBallRadiusMultiplier, so changing one changes what that size
 * returns from the next call on.
 */
using EngineColor = Vantorel.Engine.Color;

namespace Vantorel.Game.Playfield;

/// <summary>Tuning of the balls, held by the stage controller as <c>ballParams</c>.</summary>
public partial class VTLBallParameters
{
    /// <summary>
    /// The numbers only identify sizes and are not scales: MEDIUM is 200, yet its multiplier is
    /// BallMedium, 1.8 by default. A new member also needs its own case in GetBallRadiusMultiplier,
    /// or that method throws for it.
    /// </summary>
    public enum BallSize
    {
        /// <summary>
        /// Also the value of an unset BallSize, so a forgotten assignment throws in
        /// GetBallRadiusMultiplier instead of passing as a real size.
        /// </summary>
        INVALID = 0,
        SMALL = 100,
        MEDIUM = 200,
        LARGE = 300,
    }

    public SpinyBall2d? _spinyBallTemplate;
    public SpinyBall2d? SpinyBallTemplate => _spinyBallTemplate;
    public float BallSmall = 1.2f;
    public float BallMedium = 1.8f;
    public float BallLarge = 2.4f;
    public float MagicAimArrowScalar = 1.2f;
    public float _ballSpeed = 20f;
    public float ballSpeed => _ballSpeed;
    public int ballSpacingInFrames = 4;
    public int spinyBallSpacingInFrames = 12;
    public float extraFrameSpacingPercentage = 0.2f;
    public EngineColor mainBallColor = new(1f, 1f, 1f, 1f);
    public float speedTimeStepForAimlineBalls = 0.022f;
    public bool deflectVertical;
    public float minVerticalVelocityThreshold = 1f;
    public float verticalDeflectionVelocity = 2f;
    public bool deflectHorizontal;
    public float minHorizontalVelocityThreshold = 1f;
    public float horizontalDeflectionVelocity = 2f;
    public float _ballCounterAlignmentTextThreshhold = 3.5f;
    public float ballCounterAlignmentTextThreshold => _ballCounterAlignmentTextThreshhold;

    /// <summary>The radius multiplier of a ball size.</summary>
    /// <exception cref="ArgumentOutOfRangeException">"Invalid Ball Size Detected" for any other size.</exception>
    public float GetBallRadiusMultiplier(BallSize ballSize) => ballSize switch
    {
        BallSize.SMALL => BallSmall,
        BallSize.MEDIUM => BallMedium,
        BallSize.LARGE => BallLarge,
        _ => throw new ArgumentOutOfRangeException(nameof(ballSize), ballSize, "Invalid Ball Size Detected"),
    };
}
