using System.Numerics;
using Vantorel.Engine;

namespace Vantorel.Game.Screens;

/// <summary>Turns its object steadily about z in unscaled time (the reward rays).</summary>
public class VTLSpin : MonoBehaviour
{
    public float degreesPerSecond = 20f;
    private float angle;

    protected override void Update()
    {
        angle = (angle + degreesPerSecond * EngineRuntime.Current.Time.UnscaledDeltaTime) % 360f;
        transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, angle * MathF.PI / 180f);
    }
}
