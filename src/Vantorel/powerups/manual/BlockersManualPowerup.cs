using Vantorel.Core;
using Vantorel.Game.Playfield;

namespace Vantorel.Game.Powerups;

/// <summary>A row of blockers along the lowest row, on the side away from the launch point.</summary>
public sealed class BlockersManualPowerup() : BaseManualPowerup(PowerupTypes.Blockers, "BlockersPowerup", "BlockersInUse", 75)
{
    public override void GivePowerup()
    {
        base.GivePowerup();
        currentlyInUse = true;
        Play(Sounds?.addBlockersSound);
        var state = State;
        var kind = PlayfieldServices.CurrentGameplayConfig().BlockerBrick ?? BrickVizSORepository.Load("Brick_Blocker");
        if (state is not null && kind is not null)
        {
            float launchX = Stage?.LaunchPointMarker?.transform.Position.X ?? state.LastShotXPosition;
            foreach (var position in Positions(state.GetGrid(), launchX))
            {
                var probe = new GridRect(position.x - 0.5f, position.y - 0.5f, 0.75f, 0.75f);
                foreach (var brick in state.Layout.AllBricks.ToList())
                    if (brick is not null && brick.GetBrickType() != BrickType.Prop && VTLGameEngine.IsVisible(brick.Position)
                        && brick.GetRect().Overlaps(probe))
                        state.RemoveBrick(brick);
                state.AddBrick(position, kind, false);
            }
        }
        else if (kind is null) QRXLogger.LogError("BlockersManualPowerup - no blocker brick kind");
        VTLGameEngine.SerializeCurrentStageState();
        // The flag stays set until the next volley is launched.
    }

    /// <summary>
    /// The blockers' cells: trunc(0.45 × across) cell centres of the lowest row, from the far edge inwards — the right
    /// edge when the launch point is left of the centre, else the left edge. Centres of the visible grid, so an
    /// even-width grid gets x = ±(i + 0.5) and nothing outside the field.
    /// </summary>
    public static List<VTLVector2> Positions(VTLVisibleGrid grid, float launchX)
    {
        int across = grid.Across;
        int n = (int)(0.45f * across);
        var list = new List<VTLVector2>(n);
        for (int j = 0; j < n; j++)
        {
            int column = launchX < 0f ? across - 1 - j : j;
            list.Add(new VTLVector2(grid.left + column + grid.HalfCellCenterX(), 0.5f));
        }
        return list;
    }
}
