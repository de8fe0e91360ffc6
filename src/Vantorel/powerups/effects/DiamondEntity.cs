using System.Numerics;
using Vantorel.Engine;
using Vantorel.Game.Playfield;
using Vantorel.UI;
using EngineColor = Vantorel.Engine.Color;

namespace Vantorel.Game.Powerups;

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

    [NonSerialized, KeptOnReuse] private Rise? rise; // made once per diamond, kept while the pool reuses it

    public override void PlayEffect(BrickController? source)
    {
        spawner = source;
        VTLBrickQueries.OnDiamondBrickBroken();
        PropSupport.Play(PropSupport.Sounds?.diamondBrickDestroyed);
        Rise.Of(this).Play();
    }

    /// <summary>
    /// A diamond from <paramref name="prefab"/>'s pool at <paramref name="position"/>: only its own rise holds a
    /// diamond, and that has ended a second before the diamond goes back.
    /// </summary>
    public static DiamondEntity Take(DiamondEntity prefab, Vector3 position, Transform? parent)
    {
        var pool = ObjectPool.Of(prefab.gameObject);
        pool.Reopen();
        return pool.Take(position, Quaternion.Identity, parent).GetComponent<DiamondEntity>()!;
    }

    /// <summary>Makes diamonds of <paramref name="prefab"/> (each with its rise) until <paramref name="count"/> are ready.</summary>
    public static void Prepare(DiamondEntity prefab, int count)
    {
        var pool = ObjectPool.Of(prefab.gameObject);
        pool.Reopen();
        pool.Prepare(count, static go => Rise.Of(go.GetComponent<DiamondEntity>()!));
    }

    /// <summary>
    /// The diamond's rise, kept with its (pooled) diamond: it moves up along the position curve, fades its sprite
    /// along the colour curve, glows out and back and grows, all four together; a second after the last has ended
    /// the diamond goes back to its pool.
    /// </summary>
    private sealed class Rise
    {
        private readonly DiamondEntity diamond;
        private readonly QRXPositionTweener move = new();
        private readonly QRXGenericTweener fade = new(), glow = new(), grow = new();
        private readonly PerformTweenFunction fadeStep, glowStep, growStep;
        private readonly OnTweenCompletedCallback oneEnded;
        private int running;

        private Rise(DiamondEntity diamond)
        {
            this.diamond = diamond;
            fadeStep = (t, _) =>
            {
                var d = this.diamond;
                if (d.spriteRenderer is null || !d.spriteRenderer) return;
                float c = MathUtil.Clamp01(d.colorCurve?.Evaluate(t) ?? t);
                d.spriteRenderer.color = new EngineColor(1f - c, 1f - c, 1f - c, 1f - c);
            };
            glowStep = (t, _) =>
            {
                var d = this.diamond;
                if (d.spriteGlow is null || !d.spriteGlow) return;
                float g = MathUtil.Clamp01(t);
                var c = d.glowColor;
                d.spriteGlow.color = new EngineColor(c.R * g, c.G * g, c.B * g, c.A * g);
            };
            growStep = (t, _) =>
            {
                var d = this.diamond;
                if (d) d.transform.LocalScale = Vector3.One * (d.animationScaleStart + (d.animationScaleEnd - d.animationScaleStart) * t);
            };
            oneEnded = () =>
            {
                if (--running != 0 || !this.diamond) return;
                // A diamond resting in its pool holds nothing of the stage it was found in (its broken brick would
                // stay alive with it after the stage has gone).
                this.diamond.spawner = null;
                ObjectPool.Release(this.diamond.gameObject, 1f);
            };
            // The tweens' callback lists are made with the rise, not at its first play.
            move.SetOnTweenCompleted(oneEnded);
            fade.SetOnTweenCompleted(oneEnded);
            glow.SetOnTweenCompleted(oneEnded);
            grow.SetOnTweenCompleted(oneEnded);
        }

        public static Rise Of(DiamondEntity diamond) => diamond.rise ??= new Rise(diamond);

        public void Play()
        {
            var d = diamond;
            var start = d.transform.Position;
            float duration = d.animationDuration;
            move.Init(start, start + new Vector3(0f, d.animationMovement, 0f), d.transform, true, duration, 0f, TweenEasing.Linear, oneEnded,
                PlayStyle.Once, d.positionCurve);
            fade.Init(fadeStep, duration, 0f, TweenEasing.Linear, oneEnded);
            glow.Init(glowStep, duration / 2f, 0f, TweenEasing.Linear, oneEnded, PlayStyle.PingPongOnce);
            grow.Init(growStep, duration, 0f, TweenEasing.Linear, oneEnded, PlayStyle.Once, d.positionCurve);
            running = 4;
            move.Start();
            fade.Start();
            glow.Start();
            grow.Start();
        }
    }
}
