/*
 * Launches a bug at a chosen brick and settles what happens when it lands. PlayEffect has
 * EffectFlight pick the target and start a tween, and the tween's end calls Land with the cell
 * noted at launch. Land breaks the target, may add a new brick, and destroys the bug's own object
 * last.
 */
using System.Numerics;
using Vantorel.Engine;
using Vantorel.Game.Playfield;
using Vantorel.UI;

namespace Vantorel.Game.Powerups;

/// <summary>
/// The bug: flies on a path bent sideways to one of the strongest bricks, removes it whatever its hit points, and may
/// leave a brick of one of its kinds in its place.
/// </summary>
public sealed class BugEffect : PowerupEffect
{
    public ParticleSystem? flyEffect, landEffect;
    public List<BrickVizSO> propsToPlace = new();

    [NonSerialized] public QRXGenericTweener? flightTween;

    public override void PlayEffect(BrickController? source)
    {
        // Begin has already destroyed this object when it returns false; past this line the target
        // is set.
        if (!EffectFlight.Begin(this, source, strongestOfRest: true)) return;
        var anim = PlayfieldServices.AnimParams;
        var start = transform.Position;
        var end = EffectFlight.EndOf(target!);
        var cell = target!.GetPosition();
        // Normalizing a zero vector would give NaN, so a bug already at its target gets no
        // sideways bend. A flight straight up has u = (0, -1) and side = (1, 0), so positive curve
        // values bend it to the right.
        var u = Vector3.Distance(start, end) < 0.00001f ? Vector3.Zero : Vector3.Normalize(start - end);
        var side = new Vector3(-u.Y, u.X, 0f);
        PropSupport.PlayRandom(PropSupport.Sounds?.bugLaunch);
        EffectFlight.Show(flyEffect);
        flightTween = EffectFlight.Fly(this, end, p => side * (anim.bugFlightPathCurve?.Evaluate(p) ?? 0f), anim.bugFlightScaleCurve, () => Land(cell));
    }

    private void Land(Vector2 cell)
    {
        flightTween = null;
        if (!this) return;
        EffectFlight.Show(landEffect);
        // Moved out of the bug's hierarchy, or the Destroy below would take the splash with it.
        EffectFlight.Leave(landEffect, null, stop: false);
        PropSupport.PlayRandom(PropSupport.Sounds?.bugHit);
        if (target is not null && target && !target.isDestroyed) target.DestroyThyself();
        var stage = StageController.Instance;
        // This does not ask whether the target was still there: a brick that broke during the
        // flight still leads to a new one at the noted cell.
        if (stage is not null && stage.fingerPlaySequence != StageController.FingerPlaySequenceType.GAMEPLAY_HAS_TERMINATED
            && propsToPlace.Count > 0 && StageController.State is { } state)
            state.AddBrick(cell.X, cell.Y, propsToPlace[PlayfieldRandom.Range(0, propsToPlace.Count)], false);
        LeaveFlight();
        EffectFlight.Leave(flyEffect, 1f, stop: true);
        Destroy(gameObject);
    }
}
