/*
 * Adds laser bricks to the stage state and then saves it. GivePowerup needs both a state and a
 * manager to place anything, but saves and drops the in-use flag either way. PlaceLasers draws a
 * random kind per attempt, and that kind decides which priority list supplies the cell.
 */
using Vantorel.Core;
using Vantorel.Game.Playfield;

namespace Vantorel.Game.Powerups;

/// <summary>Up to three laser props on free cells, chosen by the stage state's laser priorities.</summary>
public sealed class ThreePropsManualPowerup() : BaseManualPowerup(PowerupTypes.Plus3Props, "ThreePropsPowerup", "ThreePropsInUse", 75)
{
    public int PropsToPlace { get; set; } = 3;

    public override void GivePowerup()
    {
        base.GivePowerup();
        currentlyInUse = true;
        Play(Sounds?.enable3PropsSound);
        if (State is { } state && manager is { } m) PlaceLasers(state, m);
        VTLGameEngine.SerializeCurrentStageState();
        currentlyInUse = false;
    }

    /// <summary>
    /// Places the lasers. Every pick counts as an attempt, and the attempts are bounded (three per cell of the grid),
    /// so a priority list whose cells the emptiness probe keeps refusing cannot hold the placement for ever.
    /// </summary>
    private void PlaceLasers(StageState state, PowerUpManager m)
    {
        var kinds = m.LaserKinds().ToList();
        if (kinds.Count == 0)
        {
            QRXLogger.LogError("ThreePropsManualPowerup - no laser brick kind to place");
            return;
        }
        var grid = state.GetGrid();
        // A 7 by 9 grid allows 189 attempts; Math.Max keeps at least 3 for a grid without cells.
        int attemptsLeft = 3 * Math.Max(1, grid.Across * grid.Down);
        int remaining = PropsToPlace;
        float spinChance = PlayfieldServices.CurrentGameplayConfig().percentChance3LasersSpin;
        while (remaining > 0 && attemptsLeft-- > 0)
        {
            var kind = kinds[PlayfieldRandom.Range(0, kinds.Count)];
            bool spin = spinChance >= PlayfieldRandom.Value();
            List<VTLVector2> candidates;
            if (ReferenceEquals(kind, m.LaserH) || ReferenceEquals(kind, m.LaserV))
            {
                bool horizontal = ReferenceEquals(kind, m.LaserH);
                var list = horizontal ? state.HLaserPriority() : state.VLaserPriority();
                // An empty list ends the whole placement, even with lasers still to place.
                if (list.Count == 0) return;
                var first = list[0];
                // Keeps the cells level with the top-priority one, by row for LaserH and by column
                // for LaserV: from (1,4), (2,4), (1,3), LaserH keeps the first two. The first cell
                // matches itself, so the random pick below has a candidate.
                candidates = list.Where(p => horizontal ? p.y == first.y : p.x == first.x).ToList();
            }
            else
            {
                var cross = state.XLaserPriority();
                if (cross.Count > 0)
                {
                    // Only the head of the list is tried; if it is occupied, the attempt is spent
                    // and a new kind is drawn.
                    if (state.IsEmptyPosition(cross[0]) && Place(state, cross[0], kind, spin)) remaining--;
                    continue;
                }
                // With no priority cells, one attempt may place several lasers of this kind, so
                // the loop checks remaining itself.
                foreach (var p in state.GetShuffledPositions())
                {
                    if (remaining <= 0) break;
                    if (state.IsEmptyPosition(p) && Place(state, p, kind, spin)) remaining--;
                }
                continue;
            }
            var cell = candidates[PlayfieldRandom.Range(0, candidates.Count)];
            if (!state.IsEmptyPosition(cell)) continue;
            if (Place(state, cell, kind, spin)) remaining--;
        }
    }

    private static bool Place(StageState state, VTLVector2 cell, BrickVizSO kind, bool spin)
    {
        state.AddBrick(cell, kind, spin);
        return true;
    }
}
