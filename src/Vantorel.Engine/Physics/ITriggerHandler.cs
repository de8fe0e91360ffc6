namespace Vantorel.Engine;

/// <summary>Implemented by components that want to hear of a ball entering a trigger: on the ball's object (the other
/// collider is the trigger) and on the trigger's object (the other collider is the ball's).</summary>
public interface ITriggerHandler
{
    /// <summary>Called inside the physics step, once when the ball begins to overlap the trigger.</summary>
    void OnTriggerEnter2D(Collider2D other);
}
