using Vantorel.Ads;
using Vantorel.Game.Playfield;
using Vantorel.Game.Shell;

namespace Vantorel.Game.Progress;

/// <summary>
/// A rewarded video's request with the stage it was asked from: the plain parameters, then the chapter and stage
/// numbers of the game logic's current level and, while a stage is dealt, the videos watched in its attempt.
/// </summary>
public class VTLRewardedAdEventParams : QRXRewardedAdEventParams
{
    public VTLRewardedAdEventParams(string entryPoint, string rewardDetail, int gainedRewardValue)
        : base(entryPoint, rewardDetail, gainedRewardValue)
    {
        int levelIndex = VTLGameLogic.instance is { } logic && logic ? logic.levelIndex : 0;
        Add("parameter_current_chapter_number", VTLGameLogic.GetChapterNumber(levelIndex));
        Add("parameter_current_stage", VTLGameLogic.GetStageNumber(levelIndex));
        if (VTLGameEngine.CurrentStageState is { } state) Add("parameter_rv_watched_stage", state.watchedRVCount);
    }
}
