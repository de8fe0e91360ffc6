namespace Vantorel.Engine.Physics;

/// <summary>A contact reported during a step: where the ball's centre was, the touched point, the surface normal
/// (out of the static shape, towards the ball) and the ball's velocity before and after the bounce.</summary>
public readonly struct SweepContact
{
    public readonly Vector2D Position;
    public readonly Vector2D Point;
    public readonly Vector2D Normal;
    public readonly Vector2D VelocityBefore;
    public readonly Vector2D VelocityAfter;

    public SweepContact(Vector2D position, Vector2D point, Vector2D normal, Vector2D velocityBefore, Vector2D velocityAfter)
    {
        Position = position; Point = point; Normal = normal; VelocityBefore = velocityBefore; VelocityAfter = velocityAfter;
    }
}
