using Vantorel.Core;
using Vantorel.Game.Playfield;

namespace Vantorel.Game.Progress;

/// <summary>The level-up reward table: the reward of level L (L ≥ 2) is entry (L − 2) mod count. Authored under content/LevelUpRewardsConfigs.</summary>
[AssetFolder(FolderName)]
public sealed class LevelUpRewardsConfig : VTLAsset
{
    public const string FolderName = "LevelUpRewardsConfigs";
    public const string DefaultName = "DEFAULT";

    public List<BonusReward> LevelUpRewards = new();

    public static LevelUpRewardsConfig? LoadDefault() => PlayfieldContent.TryLoad<LevelUpRewardsConfig>(FolderName, DefaultName);

    public override IEnumerable<(string field, string problem)> Validate()
    {
        if (LevelUpRewards.Count == 0) yield return (nameof(LevelUpRewards), "the table has no reward");
    }
}
