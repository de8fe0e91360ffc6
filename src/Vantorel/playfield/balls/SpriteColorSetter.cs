/*
 * Copies the ball's colour to another sprite on enable, then stays registered with the ball until
 * disabled so that later colours can be passed to SetColor.
 */
using Vantorel.Engine;
using EngineColor = Vantorel.Engine.Color;

namespace Vantorel.Game.Playfield;

/// <summary>Keeps a second sprite in the ball's colour.</summary>
public sealed class SpriteColorSetter : MonoBehaviour
{
    public Ball2D? ball2D;
    public SpriteRenderer? spriteRenderer;

    protected override void OnEnable()
    {
        ball2D ??= GetComponent<Ball2D>();
        if (ball2D is null) return;
        // Set at once, so the sprite doesn't wait for a later colour change.
        SetColor(ball2D.GetColor());
        ball2D.AddColorSetter(this);
    }

    protected override void OnDisable() => ball2D?.RemoveColorSetter(this);

    internal void SetColor(EngineColor c)
    {
        if (spriteRenderer is not null) spriteRenderer.color = c;
    }
}
