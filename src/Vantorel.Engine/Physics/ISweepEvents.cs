namespace Vantorel.Engine.Physics;

/// <summary>Receives the events of a step as they happen. A handler may change bodies and statics of the space
/// (velocity, position, enabled flags, new bodies) but must not step it.</summary>
public interface ISweepEvents
{
    /// <summary>A body bounced off a solid static. The body already moves with the reflected velocity.</summary>
    void OnContact(int body, int staticId, in SweepContact contact);

    /// <summary>A body began to overlap a trigger static (or any static, for a body that is itself a trigger).</summary>
    void OnTriggerEnter(int body, int staticId, Vector2D position);
}
