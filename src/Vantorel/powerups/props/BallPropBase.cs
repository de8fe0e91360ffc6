using Vantorel.Engine;
using Vantorel.Game.Playfield;
using EngineColor = Vantorel.Engine.Color;

namespace Vantorel.Game.Powerups;

/// <summary>
/// What the three ball props share: their own brick, the use mark that makes the prop leave at the row advance after
/// a ball went through it, the row-advance and continue hooks, and the destroy effects.
/// </summary>
public abstract class BallPropBase : MonoBehaviour, IPreMoveLineDownward, IOnContinue, IBallTriggerProp
{
    public bool triggeredThisTurn;
    public SpriteRenderer? sprite;
    public EngineColor triggeredColor = PropSupport.TriggeredColor;

    [NonSerialized] protected BrickController? controller;

    /// <summary>The prop's brick (taken at its start; a prop made and used in one step takes it on first use).</summary>
    public BrickController? Controller => controller ??= GetComponent<BrickController>();

    protected override void Start()
    {
        controller ??= PropSupport.TakeController(this);
    }

    /// <summary>Before every row advance: a prop a ball went through leaves.</summary>
    public void AboutToMoveDown()
    {
        if (!triggeredThisTurn) return;
        DestroyProp();
    }

    /// <summary>Destroys the prop's brick (the barrier and the cloner play their destroy effects first).</summary>
    protected virtual void DestroyProp()
    {
        PlayDestroyEffects();
        if (Controller is { } c) c.DestroyThyself();
        else Destroy(gameObject);
    }

    /// <summary>The prop leaves at the next row advance.</summary>
    public bool WillBeDestroyedNextMove()
    {
        triggeredThisTurn = true;
        return true;
    }

    public virtual void PlayDestroyEffects() => PropSupport.PlayDestroyEffects(transform.Position);

    /// <summary>A continue forgives the use in the lost volley.</summary>
    public void OnContinue() => triggeredThisTurn = false;

    public abstract void OnBallEntered(Ball2D ball);

    protected void MarkUsed()
    {
        triggeredThisTurn = true;
        PropSupport.Tint(sprite, triggeredColor);
    }
}
