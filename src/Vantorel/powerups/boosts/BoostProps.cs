using Vantorel.Core;
using Vantorel.Engine;
using Vantorel.Game.Playfield;
using Vantorel.UI;

namespace Vantorel.Game.Powerups;

/// <summary>What the three prop boosts share: the hidden prop placed at stage start and its reveal.</summary>
public static class BoostProps
{
    /// <summary>
    /// Puts a hidden prop of <paramref name="propKind"/> on a random free cell (else in a fallback brick's place),
    /// tagged with the boost, marked to go at the next row advance when it sits in the warning zone, with the
    /// creation sound, and saves the stage. Without a prop kind or any place, logs and places nothing.
    /// </summary>
    public static BrickController? PlaceProp(VTLBoostConfigurationBase boost, BrickVizSO? propKind, QRXAudioHook? createSound)
    {
        var state = VTLGameEngine.CurrentStageState;
        if (state is null) return null;
        BrickController? brick = null;
        if (propKind is null) QRXLogger.LogError($"{boost.name} - the boost has no prop kind; nothing is placed");
        else if (ChoosePosition(state) is { } position)
        {
            brick = state.AddBrick(position, propKind, false);
            if (brick is not null)
            {
                brick.ForceVisibility(false);
                brick.gameObject.AddComponent<AddedByBoost>().boostAddedBy = boost;
                if (StageController.Instance is { } stage && stage.IsInWarningLineZone(position.y))
                    brick.GetComponent<IPreMoveLineDownward>()?.WillBeDestroyedNextMove();
                PropSupport.Play(createSound);
            }
        }
        else QRXLogger.LogError($"{boost.name} - no cell for the boost's prop; nothing is placed");
        VTLGameEngine.SerializeCurrentStageState();
        return brick;
    }

    private static VTLVector2? ChoosePosition(StageState state)
    {
        var valid = VTLBoostConfigurationBase.GetValidPositionsForBoostProp(state);
        if (valid.Count > 0) return valid[PlayfieldRandom.Range(0, valid.Count)];
        return VTLBoostConfigurationBase.GetValidFallBackPositionForBoostProp(state);
    }

    /// <summary>
    /// The banner, then each live prop the boost placed is unveiled; <paramref name="onComplete"/> runs once, when
    /// the last reveal ends (at once after the banner when no prop is left).
    /// </summary>
    public static void RevealProps(VTLBoostConfigurationBase boost, Action? onComplete)
    {
        var done = Once(onComplete);
        var sequence = new QRXTweenSequencer();
        sequence.AddTweener(boost.GetBoostIconTween());
        sequence.onSequenceCompleted += (_, _) =>
        {
            var bricks = StageController.Instance?.GetBricksAddedByBoost(boost) ?? new List<BrickController>();
            bricks.RemoveAll(b => b is null || !b || b.isDestroyed);
            if (bricks.Count == 0)
            {
                done();
                return;
            }
            int left = bricks.Count;
            void Step()
            {
                if (--left == 0) done();
            }
            foreach (var brick in bricks)
            {
                // A prop without a reveal of its own (or already shown) is shown at once and counts as revealed.
                if (!brick.IsVisible() && brick.GetComponent<IUnveilDramatically>() is not null) brick.Unveil(Step);
                else
                {
                    brick.ForceVisibility(true);
                    Step();
                }
            }
        };
        sequence.StartSequence();
    }

    /// <summary>The action, made to run at most once.</summary>
    public static Action Once(Action? action)
    {
        bool ran = false;
        return () =>
        {
            if (ran) return;
            ran = true;
            action?.Invoke();
        };
    }
}
