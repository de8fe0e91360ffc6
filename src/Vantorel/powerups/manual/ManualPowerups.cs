using System.Numerics;
using Vantorel.Analytics;
using Vantorel.Core;
using Vantorel.Engine;
using Vantorel.Game.Playfield;
using Vantorel.Game.Progress;
using Vantorel.Game.Shell;

namespace Vantorel.Game.Powerups;

/// <summary>Extra spiny balls: each use makes one more of the first balls of every later volley of the attempt spiny.</summary>
public sealed class SpinyBallManualPowerup() : BaseManualPowerup(PowerupTypes.SpinyBall, "SpinyBallPowerup", "SpinyBallInUse", 75)
{
    /// <summary>The base rule, and fewer spiny-ball uses in the attempt than it has balls.</summary>
    public override bool UseAllowed() =>
        base.UseAllowed() && State is { } s && s.powerupsUsed.Count(p => p == PowerupTypes.SpinyBall) < s.RuntimeBallCount;

    public override void GivePowerup()
    {
        base.GivePowerup();
        Play(Sounds?.spinyBallEnableSound);
        Stage?.DisplayBallsNumber(false);
        if (Stage is not { } stage || PlayfieldServices.AnimParams.spinyBallEnabledEffect is not { } template) return;
        var at = stage.LaunchPointMarker?.transform.Position ?? stage.computedLaunchPoint;
        var effect = EngineObject.Instantiate(template, at, Quaternion.Identity, stage.BricksParent);
        effect.gameObject.SetActive(true);
        effect.Play();
        EngineObject.Destroy(effect.gameObject, 1f);
    }
}

/// <summary>Twenty more balls for the rest of the attempt.</summary>
public sealed class Plus20ManualPowerup() : BaseManualPowerup(PowerupTypes.Plus20Balls, "Plus20Powerup", "Plus20InUse", 120)
{
    public int ballsToAdd { get; set; } = 20;

    public override void GivePowerup()
    {
        base.GivePowerup();
        currentlyInUse = true;
        Play(Sounds?.plus20BallsSound);
        VTLGameLogic.instance?.AnimateInExtraBalls(ballsToAdd, Color.White, null);
        VTLGameEngine.AddExtraBalls(ballsToAdd);
        Stage?.DisplayBallsNumber(false);
        VTLGameEngine.SerializeCurrentStageState();
        currentlyInUse = false;
    }
}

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
                if (list.Count == 0) return;
                var first = list[0];
                candidates = list.Where(p => horizontal ? p.y == first.y : p.x == first.x).ToList();
            }
            else
            {
                var cross = state.XLaserPriority();
                if (cross.Count > 0)
                {
                    if (state.IsEmptyPosition(cross[0]) && Place(state, cross[0], kind, spin)) remaining--;
                    continue;
                }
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
                cleared.Add(brick.GetPosition());
                brick.DestroyThyself();
            }
            stage.CleanUpTrackedEntities();
            PlayfieldServices.Header?.UpdateBricksRemainingValue();
            stage.ObserveClear();
            currentlyInUse = false;
            var animParams = PlayfieldServices.AnimParams;
            if (animParams.clearLineEffect is { } effect)
                EngineObject.Instantiate(effect, new Vector3(at, 0f), Quaternion.Identity, stage.EffectsParent);
            else
                foreach (var p in cleared) BrickController.PlayEffect(animParams.propDestructionEffect, new Vector3(p, 0f), 1f);
            return;
        }
        currentlyInUse = false;
    }
}

/// <summary>A paddle for the next volley.</summary>
public sealed class PaddleManualPowerup() : BaseManualPowerup(PowerupTypes.Paddle, "PaddlePowerup", "PaddleInuse", 75)
{
    public override void GivePowerup()
    {
        base.GivePowerup();
        currentlyInUse = true;
        Play(Sounds?.addBlockersSound);
        VTLGameEngine.SerializeCurrentStageState();
        // The stage creates the paddle while the balls are emitted; its pre-shot state clears the flag.
    }
}

/// <summary>The undo of the running volley, bought on the spot when the stock is empty.</summary>
public sealed class UndoPowerup() : BaseManualPowerup(PowerupTypes.Undo, "Undo", "UndoInUse", 25)
{
    public override bool UseAllowed() => Stage is not null;

    /// <summary>Whether the stage would honour an undo now: balls emitted or watched, and no undo already under way.</summary>
    private static bool StageTakesUndo(StageController stage) => stage.ready && stage.isUndoPossible() && !stage.UndoIntentSignalled;

    /// <summary>
    /// Buys one when the stock is empty, then applies it. Nothing is charged unless the stage would honour the
    /// undo now; and if the stage drops the intent after all, what was paid (the diamonds or the stock) comes back.
    /// </summary>
    public override void OnPowerupButtonClicked()
    {
        if (!UseAllowed() || Stage is not { } stage || !StageTakesUndo(stage)) return;
        bool bought = false;
        if (amount <= 0)
        {
            if (!CanAfford()) return;
            OnPowerupPurchased();
            bought = true;
        }
        int before = amount;
        GivePowerup();
        stage.OnUndoIntentDropped(() => Refund(bought, before));
    }

    private void Refund(bool bought, int stockBefore)
    {
        if (bought && VTLGameLogic.instance?.diamondWallet is { } wallet)
        {
            wallet.AddRewardedDiamonds(diamondCost, DiamondRewardSource.Refund, false);
            wallet.diamondsSpentOnCurrentStage = Math.Max(0, wallet.diamondsSpentOnCurrentStage - diamondCost);
            wallet.RefreshCurrencyDisplay();
            amount = Math.Max(0, stockBefore - 1);
        }
        else amount = stockBefore;
        QRXLogger.Log("UndoPowerup - the stage dropped the undo; it was refunded");
    }

    public override void GivePowerup()
    {
        base.GivePowerup();
        amount = Math.Max(0, amount - 1);
        QRXAnalyticsManager.instance?.LogEvent(new VTLAnalyticEvents.UndoUsed());
        Stage?.SignalUndo();
    }
}
