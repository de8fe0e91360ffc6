using Vantorel.Engine;
using Vantorel.Game.Playfield;

namespace Vantorel.Game.Powerups;

/// <summary>
/// A prop that turns every ball entering it without a special component into a special ball for the rest of its
/// flight; a ball already special passes unchanged and does not mark the prop.
/// </summary>
public abstract class SpecialBallProp : BallPropBase, IHandsOnABallVisual
{
    public PropAnimator? animator;
    /// <summary>The ball visual handed on.</summary>
    public GameObject? ballEffectPrefab;
    /// <summary>The brick effect handed on.</summary>
    public PowerupEffect? brickEffectPrefab;

    public GameObject? BallVisual => ballEffectPrefab;

    /// <summary>The chance handed to the balls.</summary>
    protected abstract float Chance { get; }

    protected override void Start()
    {
        base.Start();
        if (animator is not null) animator.speed = 0.9f + 0.2f * PlayfieldRandom.Value();
    }

    public override void OnBallEntered(Ball2D ball)
    {
        if (ball is null || !ball || ball.GetComponent<IBallEffect>() is not null) return;
        Convert(ball);
        MarkUsed();
        PlaySound();
        animator?.SetTrigger("Hit");
    }

    /// <summary>Adds the prop's ball component to <paramref name="ball"/> and initialises it.</summary>
    protected abstract void Convert(Ball2D ball);

    protected abstract void PlaySound();
}
