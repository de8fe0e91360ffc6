/*
 * Finds the stage's lowest brick and destroys the row at its height, then updates the stage's
 * tracking and the header before showing an effect. With no stage or no such brick, only the base
 * call and the sound happen, and the in-use flag drops again.
 */
using System.Numerics;
using Vantorel.Engine;
using Vantorel.Game.Playfield;

namespace Vantorel.Game.Powerups;

/// <summary>Clears the lowest line of bricks, leaving props and collectables.</summary>
public sealed class ClearLineManualPowerup() : BaseManualPowerup(PowerupTypes.ClearLine, "ClearLinePowerup", "ClearLineInUse", 120)
{
    public override void GivePowerup()
    {
        base.GivePowerup();
        currentlyInUse = true;
        Play(Sounds?.clearLineManualSound);
        if (Stage is { } stage && stage.GetLowestPositionBrick(true) is { } lowest)
        {
            var at = lowest.GetPosition();
            var cleared = new List<Vector2>();
            foreach (var brick in stage.GetRow(at.Y))
            {
                if (!brick || brick.GetBrickType() is BrickType.Prop or BrickType.Collectable) continue;
                // The position is kept before the brick is destroyed, because the fallback effect
                // is played at each one afterwards.
                cleared.Add(brick.GetPosition());
                brick.DestroyThyself();
            }
            stage.CleanUpTrackedEntities();
            PlayfieldServices.Header?.UpdateBricksRemainingValue();
            stage.ObserveClear();
            currentlyInUse = false;
            var animParams = PlayfieldServices.AnimParams;
            // A single effect at the lowest brick stands for the line; without that template, each
            // destroyed brick gets its own.
            if (animParams.clearLineEffect is { } effect)
                EngineObject.Instantiate(effect, new Vector3(at, 0f), Quaternion.Identity, stage.EffectsParent);
            else
                foreach (var p in cleared) BrickController.PlayEffect(animParams.propDestructionEffect, new Vector3(p, 0f), 1f);
            return;
        }
        currentlyInUse = false;
    }
}
