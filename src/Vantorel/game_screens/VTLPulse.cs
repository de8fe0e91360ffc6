using System.Numerics;
using Vantorel.Engine;

namespace Vantorel.Game.Screens;

/// <summary>A gentle breathing scale in unscaled time (a reward picture waiting to be collected).</summary>
public class VTLPulse : MonoBehaviour
{
    public float amplitude = 0.04f, speed = 2.6f;
    private float t;

    protected override void Update()
    {
        t += EngineRuntime.Current.Time.UnscaledDeltaTime;
        float s = 1f + amplitude * MathF.Sin(t * speed);
        transform.LocalScale = new Vector3(s, s, 1f);
    }
}
