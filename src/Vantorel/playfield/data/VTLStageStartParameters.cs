/*
 * Carries the start point, the extra-ball result and the chosen boosts; the boost list may be
 * null, so readers must check it.
 */
using Vantorel.Game.Shell;

namespace Vantorel.Game.Playfield;

/// <summary>What a stage is dealt with.</summary>
public sealed class VTLStageStartParameters
{
    public int extraBallsMinigameResult;
    public List<VTLBoostConfigurationBase>? selectedBoosts;
    public VTLGameLogic.StageStartPoint startPoint = VTLGameLogic.StageStartPoint.StageSelect;
}
