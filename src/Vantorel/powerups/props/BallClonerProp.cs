/*
 * Turns one ball into two on entry, relying on BallPropBase to remove the used prop and on a
 * ClonedMarker on both balls to stop repeat cloning.
 */
using System.Numerics;
using Vantorel.Game.Playfield;
using EngineColor = Vantorel.Engine.Color;

namespace Vantorel.Game.Powerups;

/// <summary>Duplicates a ball that enters it: the copy flies off mirrored; neither is cloned again by any cloner.</summary>
public sealed class BallClonerProp : BallPropBase
{
    public float cloneSpriteAlpha = 0.75f;
    public PropAnimator? animator;

    public override void OnBallEntered(Ball2D ball)
    {
        // A marked ball leaves before triggeredThisTurn is set, so it does not use up the prop.
        if (ball.GetComponent<ClonedMarker>() is not null) return;
        var velocity = ball.GetVelocity();
        var stage = StageController.Instance;
        var copy = Instantiate(ball, stage?.BallParent);
        copy.transform.Position = ball.transform.Position;
        stage?.RegisterNewBall(copy);
        var c = ball.GetColor();
        copy.SetColor(new EngineColor(c.R, c.G, c.B, cloneSpriteAlpha));
        if (copy.rb2d is not null) copy.rb2d.Velocity = Vector2.Zero;
        // Only X flips: a ball at (3, 4) sends its copy off at (-3, 4).
        copy.Launch(new Vector3(-velocity.X, velocity.Y, 0f));
        if (animator is not null)
        {
            animator.SetTrigger("Hit");
            PropSupport.Tint(sprite, triggeredColor);
            PropSupport.Play(PropSupport.Sounds?.clonerPropDuplicateSound);
        }
        if (ball.GetComponent<ClonedMarker>() is null) ball.gameObject.AddComponent<ClonedMarker>();
        if (copy.GetComponent<ClonedMarker>() is null) copy.gameObject.AddComponent<ClonedMarker>();
        // Set with or without an animator, so AboutToMoveDown destroys the prop unless OnContinue
        // clears the flag first.
        triggeredThisTurn = true;
    }
}
