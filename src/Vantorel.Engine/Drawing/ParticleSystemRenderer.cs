/*
 * Each draw walks the live particles of the system on the same object, asks its Look for the
 * current colour and size, and submits one quad apiece.
 */
using System.Numerics;

namespace Vantorel.Engine;

/// <summary>Draws the particles of the system beside it as sprites (a soft disc unless a sprite is given).</summary>
public sealed class ParticleSystemRenderer : Renderer
{
    public Sprite? sprite;

    internal override void Draw(DrawContext context)
    {
        var ps = GetComponent<ParticleSystem>();
        if (ps is null || ps.particleCount == 0) return;
        var s = sprite ?? ProceduralTextures.Circle();
        var src = DrawContext.SourceOf(s);
        // World-space particles already store world positions; applying the transform again would
        // shift them twice.
        var toWorld = ps.simulationSpace == ParticleSystemSimulationSpace.Local ? DrawContext.To2D(transform.LocalToWorldMatrix) : Matrix3x2.Identity;
        var m0 = toWorld * context.WorldToTarget;
        var tint = MaterialTint;
        var add = MaterialAdd;
        var unit = new Rect(-0.5f, -0.5f, 1, 1);
        foreach (ref readonly var p in ps.Particles)
        {
            var (color, size) = ps.Look(p);
            // A negative endSizeMultiplier gets here: with -1, size reaches 0 at half the
            // lifetime.
            if (size <= 0) continue;
            // Applied left to right, so the particle spins about its own centre before being
            // moved.
            var m = Matrix3x2.CreateScale(size) * Matrix3x2.CreateRotation(p.rotation * MathUtil.Deg2Rad) * Matrix3x2.CreateTranslation(p.position.X, p.position.Y) * m0;
            context.Quad(s.texture, src, m, unit, color * tint, add);
        }
    }
}
