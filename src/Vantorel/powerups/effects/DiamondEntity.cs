using System.Numerics;
using Vantorel.Engine;
using EngineColor = Vantorel.Engine.Color;

namespace Vantorel;

/// <summary>A found diamond: counted on the stage, it rises from where it was found, grows, glows and fades.</summary>
public sealed class DiamondEntity : PowerupEffect
{
    public SpriteRenderer? spriteRenderer;
    public SpriteRenderer? spriteGlow;
    public AnimationCurve? positionCurve;
    public AnimationCurve? colorCurve;
    public float animationMovement = 2f;
    public float animationScaleStart = 0.5f;
    public float animationScaleEnd = 1f;
    public float animationDuration = 1.2f;
    public EngineColor glowColor = EngineColor.White;

    public override void PlayEffect(BrickController? source)
    {
        spawner = source;
        VTLBrickQueries.OnDiamondBrickBroken();
        PropSupport.Play(PropSupport.Sounds?.diamondBrickDestroyed);

        var start = transform.Position;
        var sequence = new QRXTweenSequencer();
        sequence.AddTweener(new QRXPositionTweener(start, start + new Vector3(0f, animationMovement, 0f), transform, true, animationDuration,
            0f, TweenEasing.Linear, null, PlayStyle.Once, positionCurve));
        sequence.AddTweener(new QRXGenericTweener((t, _) =>
        {
            if (spriteRenderer is null || !spriteRenderer) return;
            float c = MathUtil.Clamp01(colorCurve?.Evaluate(t) ?? t);
            spriteRenderer.color = new EngineColor(1f - c, 1f - c, 1f - c, 1f - c);
        }, animationDuration));
        sequence.AddTweener(new QRXGenericTweener((t, _) =>
        {
            if (spriteGlow is null || !spriteGlow) return;
            float g = MathUtil.Clamp01(t);
            spriteGlow.color = new EngineColor(glowColor.R * g, glowColor.G * g, glowColor.B * g, glowColor.A * g);
        }, animationDuration / 2f, 0f, TweenEasing.Linear, null, PlayStyle.PingPongOnce));
        sequence.AddTweener(new QRXGenericTweener((t, _) =>
        {
            if (this) transform.LocalScale = Vector3.One * (animationScaleStart + (animationScaleEnd - animationScaleStart) * t);
        }, animationDuration, 0f, TweenEasing.Linear, null, PlayStyle.Once, positionCurve));
        sequence.onSequenceCompleted += (_, _) =>
        {
            if (this) Destroy(gameObject, 1f);
        };
        sequence.StartSequence();
    }
}
