using Vantorel.Engine;

namespace Vantorel.Game.Playfield;

/// <summary>Sets the playback speed of the object's animation before its first frame.</summary>
public class BrickRandomizeAnimatorSpeed : MonoBehaviour
{
    public float speed = 1f;

    protected override void Start() => BrickAnimationSpeed.Set(gameObject, speed);
}
