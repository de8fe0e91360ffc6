using System.Numerics;
using Vantorel.Engine;
using Vantorel.Game.Playfield;
using Vantorel.UI;

namespace Vantorel.Game.Powerups;

/// <summary>The reveal of a prop a boost placed hidden: it grows from nothing to its size, then calls back (at once when the prop is gone).</summary>
public sealed class PropReveal : MonoBehaviour, IUnveilDramatically
{
    public ParticleSystem? revealParticle;

    public void OnUnveil(Action? onComplete)
    {
        if (!this)
        {
            onComplete?.Invoke();
            return;
        }
        var target = transform.LocalScale;
        if (revealParticle is not null)
        {
            BrickController.PlayEffect(revealParticle, transform.Position, 2f);
        }
        transform.LocalScale = Vector3.Zero;
        new QRXGenericTweener((t, _) =>
        {
            if (this) transform.LocalScale = target * t;
        }, PlayfieldServices.AnimParams.powerupRevealDuration, 0f, TweenEasing.Linear, () =>
        {
            if (this) transform.LocalScale = target;
            onComplete?.Invoke();
        }).Start();
    }
}
