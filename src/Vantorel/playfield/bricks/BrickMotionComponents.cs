using System.Numerics;
using Vantorel.Engine;

namespace Vantorel.Game.Playfield;

/// <summary>Follows another transform after every frame's updates; may set the spin speed of the brick it belongs to, once.</summary>
public class BrickCopyTargetPosition : MonoBehaviour
{
    public Transform? Target;
    public Vector3 Offset;
    public bool SetBrickControllerRotation;
    public float minSpeed = 240f;
    public float maxSpeed = 340f;
    public float chosenSpeed;

    protected override void Start() => chosenSpeed = minSpeed + (maxSpeed - minSpeed) * PlayfieldRandom.Value();

    protected override void LateUpdate()
    {
        if (SetBrickControllerRotation && GetComponentInParent<BrickController>() is { } brick)
        {
            SetBrickControllerRotation = false;
            brick.spinSpeed = chosenSpeed;
        }
        if (Target is not null && Target) transform.Position = Target.Position + Offset;
    }
}

/// <summary>Sets the playback speed of the object's animation before its first frame.</summary>
public class BrickRandomizeAnimatorSpeed : MonoBehaviour
{
    public float speed = 1f;

    protected override void Start() => BrickAnimationSpeed.Set(gameObject, speed);
}

/// <summary>Holds the object's animation still for a random whole number of seconds, then plays it at <see cref="speed"/>.</summary>
public class BrickRandomizeAnimatorDelayedSpeed : MonoBehaviour
{
    public float speed = 1f;
    public float minStartingDelaySeconds = 1f;
    public float maxStartingDelaySeconds = 2f;
    public float delayInSeconds;

    protected override void Start()
    {
        BrickAnimationSpeed.Set(gameObject, 0f);
        float pick = minStartingDelaySeconds + (maxStartingDelaySeconds - minStartingDelaySeconds) * PlayfieldRandom.Value();
        delayInSeconds = MathF.Round(pick, MidpointRounding.ToEven);
    }

    protected override void FixedUpdate()
    {
        if (delayInSeconds <= 0f)
        {
            BrickAnimationSpeed.Set(gameObject, speed);
            enabled = false;
            return;
        }
        delayInSeconds -= Time.FixedDeltaTime;
    }
}

internal static class BrickAnimationSpeed
{
    /// <summary>The playback speed of every clip state of the object's animation.</summary>
    public static void Set(GameObject go, float speed)
    {
        if (go.GetComponent<Animation>() is not { } animation) return;
        foreach (var state in animation.States) state.speed = speed;
    }
}
