using Vantorel.Engine;

namespace Vantorel.Game.Playfield;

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
