using System.Numerics;
using Vantorel.Engine;

namespace Vantorel;

/// <summary>Turns its object clockwise in steps of one dot, eight steps a second.</summary>
public class VTLSpinner : MonoBehaviour
{
    protected override void Update()
    {
        float step = MathF.Floor(Time.UnscaledTime * 8f) % 8f;
        transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -step * MathF.Tau / 8f);
    }
}
