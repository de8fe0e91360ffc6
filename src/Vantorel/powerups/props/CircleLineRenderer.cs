using System.Numerics;
using Vantorel.Engine;

namespace Vantorel.Game.Powerups;

/// <summary>Draws a circle with a line renderer: a closed loop of <see cref="resolution"/> points at <see cref="radius"/>, in the object's plane.</summary>
public sealed class CircleLineRenderer : MonoBehaviour
{
    public LineRenderer? circleRenderer;
    public int resolution = 100;
    public float radius = 1f;

    public void DrawCircle()
    {
        if (circleRenderer is null) return;
        int n = Math.Max(0, resolution);
        circleRenderer.loop = true;
        circleRenderer.useWorldSpace = false;
        circleRenderer.positionCount = n;
        for (int i = 0; i < n; i++)
        {
            float a = i * 2f * MathF.PI / n;
            circleRenderer.SetPosition(i, new Vector3(MathF.Cos(a), MathF.Sin(a), 0f) * radius);
        }
    }
}
