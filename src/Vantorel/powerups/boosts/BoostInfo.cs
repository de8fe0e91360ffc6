using Vantorel.Core;
using Vantorel.Engine;
using Vantorel.Game.Playfield;
using Vantorel.Game.Progress;
using Vantorel.Services;
using Vantorel.UI;

namespace Vantorel.Game.Powerups;

/// <summary>The boosts' shared rules: their names, unlock levels and the banner shown when one plays.</summary>
public static class BoostInfo
{
    public const string NoDescriptionError = "There is not an implemented description for this boost";

    private static readonly RuntimeLocal<BoostItemView?> defaultItemView = new();

    /// <summary>The banner shown when a boost plays (built once per world).</summary>
    public static BoostItemView ItemView => defaultItemView.Value ??= BoostItemView.BuildTemplate();

    /// <summary>The boost's localised name; the rewarded extra balls and <see cref="BoostType.Invalid"/> have none (logged, empty).</summary>
    public static string GetDescription(this VTLBoostConfigurationBase boost) => DescriptionKey(boost.boostType) is { } key ? key.Get() : LogNoDescription();

    public static LocKey? DescriptionKey(BoostType type) => type switch
    {
        BoostType.LightningBallProp => LocKey.VTL_BOOSTS_LIGHTNINGBALL,
        BoostType.Earthquake => LocKey.VTL_BOOSTS_EARTHQUAKE,
        BoostType.Portals => LocKey.VTL_BOOSTS_PORTAL,
        BoostType.FireBallProp => LocKey.VTL_BOOSTS_FIREBALL,
        _ => null,
    };

    private static string LogNoDescription()
    {
        QRXLogger.LogError(NoDescriptionError);
        return "";
    }

    /// <summary>The index + 2 of the first level-up reward that grants this boost (alone or in a bundle); 0 when none does.</summary>
    public static int GetUnlockLevel(this VTLBoostConfigurationBase boost) =>
        boost.GetUnlockLevel(VTLProgressionManager.gameInstance?.levelUpRewardsConfig?.LevelUpRewards);

    public static int GetUnlockLevel(this VTLBoostConfigurationBase boost, IReadOnlyList<BonusReward>? rewards)
    {
        if (rewards is null) return 0;
        for (int i = 0; i < rewards.Count; i++)
        {
            if (Grants(rewards[i], boost.boostType)) return i + 2;
        }
        return 0;
    }

    private static bool Grants(BonusReward? reward, BoostType boostType) => reward switch
    {
        BonusBoosterReward booster => booster.boostType == boostType,
        BonusMultipleReward multiple => multiple.rewards.Any(r => r is BonusBoosterReward b && b.boostType == boostType),
        _ => false,
    };

    /// <summary>
    /// A linear tween as long as the banner's clip; when it begins a copy of the banner, with the boost's icon and
    /// name, appears over the play field and goes after the clip length.
    /// </summary>
    public static QRXGenericTweener GetBoostIconTween(this VTLBoostConfigurationBase boost)
    {
        var template = ItemView;
        float length = template.GetDuration();
        var tween = new QRXGenericTweener((Action<float>?)null, length);
        tween.onTweenBegan += () => ShowBanner(boost, template, length);
        return tween;
    }

    private static void ShowBanner(VTLBoostConfigurationBase boost, BoostItemView template, float length)
    {
        var parent = StageController.Instance?.EffectsParent;
        var view = EngineObject.Instantiate(template, parent);
        view.gameObject.SetActive(true);
        view.transform.LocalPosition = new System.Numerics.Vector3(0f, BannerHeight(), 0f);
        if (view.itemImage is not null && !string.IsNullOrEmpty(boost.uiSprite)) view.itemImage.sprite = PlayfieldSprites.Get(boost.uiSprite);
        // The banner shows the boost's localised name: the boost name is a saved key, not a text for players.
        if (view.itemText is not null) view.itemText.text = DescriptionKey(boost.boostType) is { } key ? key.Get() : boost.boostName;
        view.Play();
        EngineObject.Destroy(view.gameObject, length);
    }

    private static float BannerHeight() => VTLGameEngine.CurrentStageState is { } s ? s.GetGrid().Down * 0.5f : 7f;
}
