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
