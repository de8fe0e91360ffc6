namespace Vantorel.Engine;

/// <summary>Implemented by components that want to hear of bounces: on a ball's object (the other collider is what it
/// hit) and on a static collider's object (the other collider is the ball's).</summary>
public interface ICollisionHandler
{
    /// <summary>Called inside the physics step, once per new contact, after the bounce: the ball already moves with
    /// its reflected velocity, which the handler may change. The <paramref name="collision"/> object is reused: read
    /// it during the call, do not keep it.</summary>
    void OnCollisionEnter2D(Collision2D collision);
}
