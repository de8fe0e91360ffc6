using System.Numerics;
using Vantorel.Engine;
using Vantorel.Game.Playfield;

namespace Vantorel.Game.Shell;

/// <summary>Gives one float parameter of a renderer's own material a random value when its object starts.</summary>
public class OrbalonShaderParameterRandomizer : MonoBehaviour
{
    public Renderer? targetRenderer;
    public string shaderParameterName = "";
    public Vector2 randomRange = new(0f, 1f);

    protected override void Start()
    {
        if (targetRenderer is null) return;
        targetRenderer.material.SetFloat(shaderParameterName, randomRange.X + (float)PlayfieldRandom.Source.NextDouble() * (randomRange.Y - randomRange.X));
    }
}
