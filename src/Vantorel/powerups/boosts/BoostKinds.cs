using System.Text.Json.Serialization;
using Vantorel.Core;
using Vantorel.Engine;
using Vantorel.Game.Powerups;
using Vantorel.Game.Progress;
using Vantorel.Services;
using Vantorel.UI;

namespace Vantorel.Game.Playfield;

/// <summary>One strike of the earthquake: the shares of hit points it takes and how it shakes.</summary>
public sealed class EarthquakeDamage
{
    public float hypocenterColumnPercentDamage = 1f;
    public float minPercentDamage = 0.15f;
    public float maxPercentDamage = 0.35f;
    public float percentChanceHypocenterDestroysHalfStep;
    public float animationDelay = 0.5f;
    public int numberOfBrickShakes = 6;
    public float brickShakeAmount = 0.1f;
    public float brickShakeDuration = 0.03f;
    public ScreenShakeParameters screenShakeParameters = new();

    /// <summary>
    /// The damage to a brick of <paramref name="hp"/> hit points <paramref name="distance"/> world units from the
    /// hypocentre's column on a grid <paramref name="across"/> cells wide: the column share in the column (and, by
    /// chance, within half a cell of it), else the share between the nearest and the farthest, rounded down.
    /// </summary>
    public int DamageFor(int hp, float distance, float across, Func<float> random)
    {
        if (distance == 0f) return (int)MathF.Ceiling(hypocenterColumnPercentDamage * hp);
        float t = across == 0f ? 0f : Math.Clamp(distance / across, 0f, 1f);
        int damage = (int)MathF.Floor((maxPercentDamage + (minPercentDamage - maxPercentDamage) * t) * hp);
        if (distance <= 0.5f && random() <= percentChanceHypocenterDestroysHalfStep)
            damage = (int)MathF.Ceiling(hypocenterColumnPercentDamage * hp);
        return damage;
    }
}

// The boosts' shared rules: descriptions, unlock levels, the banner, and where a boost prop may go.
public abstract partial class VTLBoostConfigurationBase
{
    public const string NoDescriptionError = "There is not an implemented description for this boost";
    public const string NoFallbackBrickError = "No Brick For Fallback found.";
    public const string FallbackNotDestroyedError = "Fallback Brick could not be destroyed.";

    /// <summary>The boost's icon (a sprite name; none shows the banner's text alone).</summary>
    public string uiSprite = "";
    /// <summary>The banner shown when the boost plays; the built-in one when none is set.</summary>
    [JsonIgnore] public BoostItemView? boostItemView;

    private static readonly RuntimeLocal<BoostItemView?> defaultItemView = new();

    [JsonIgnore] public BoostItemView ItemView => boostItemView ??= defaultItemView.Value ??= BoostItemView.BuildTemplate();

    /// <summary>The boost's localised name; the rewarded extra balls and <see cref="BoostType.Invalid"/> have none (logged, empty).</summary>
    public string GetDescription() => DescriptionKey(boostType) is { } key ? key.Get() : LogNoDescription();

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
    public int GetUnlockLevel() => GetUnlockLevel(VTLProgressionManager.gameInstance?.levelUpRewardsConfig?.LevelUpRewards);

    public int GetUnlockLevel(IReadOnlyList<BonusReward>? rewards)
    {
        if (rewards is null) return 0;
        for (int i = 0; i < rewards.Count; i++)
        {
            if (GrantsThisBoost(rewards[i])) return i + 2;
        }
        return 0;
    }

    private bool GrantsThisBoost(BonusReward? reward) => reward switch
    {
        BonusBoosterReward booster => booster.boostType == boostType,
        BonusMultipleReward multiple => multiple.rewards.Any(r => r is BonusBoosterReward b && b.boostType == boostType),
        _ => false,
    };

    /// <summary>
    /// A linear tween as long as the banner's clip; when it begins a copy of the banner, with the boost's icon and
    /// name, appears over the play field and goes after the clip length.
    /// </summary>
    public QRXGenericTweener GetBoostIconTween()
    {
        var template = ItemView;
        float length = template.GetDuration();
        var tween = new QRXGenericTweener((Action<float>?)null, length);
        tween.onTweenBegan += () => ShowBanner(template, length);
        return tween;
    }

    private void ShowBanner(BoostItemView template, float length)
    {
        var parent = StageController.Instance?.EffectsParent;
        var view = EngineObject.Instantiate(template, parent);
        view.gameObject.SetActive(true);
        view.transform.LocalPosition = new System.Numerics.Vector3(0f, BannerHeight(), 0f);
        if (view.itemImage is not null && !string.IsNullOrEmpty(uiSprite)) view.itemImage.sprite = PlayfieldSprites.Get(uiSprite);
        // The banner shows the boost's localised name: the boost name is a saved key, not a text for players.
        if (view.itemText is not null) view.itemText.text = DescriptionKey(boostType) is { } key ? key.Get() : boostName;
        view.Play();
        EngineObject.Destroy(view.gameObject, length);
    }

    private static float BannerHeight() => VTLGameEngine.CurrentStageState is { } s ? s.GetGrid().Down * 0.5f : 7f;

    // ----- where a boost prop goes -----

    private static bool IsLive(BrickEntity? b) => b is not null && !b.IsDoomed() && (b.GetBrickType() == BrickType.Prop || b.Health > 0);

    /// <summary>
    /// The free cells of the visible grid below the lowest solid bricks (from height 1), not directly under one of
    /// them and not on or next to a prop or collectable at or below them, in grid order.
    /// </summary>
    public static List<VTLVector2> GetValidPositionsForBoostProp(StageState state)
    {
        var grid = state.GetGrid();
        var bricks = state.Layout.AllBricks.Where(IsLive).Select(b => b!).ToList();
        var solid = bricks.Where(b => b.GetBrickType().IsSolid()).ToList();
        float minY = solid.Count == 0 ? float.MaxValue : solid.Min(b => b.Position.y);
        var underLowest = solid.Where(b => b.Position.y == minY).Select(b => new VTLVector2(b.Position.x, b.Position.y - 1f)).ToList();
        var nearProps = new List<VTLVector2>();
        foreach (var b in bricks.Where(b => !b.GetBrickType().IsSolid() && b.Position.y <= minY))
        {
            var p = b.Position;
            nearProps.Add(p);
            nearProps.Add(new VTLVector2(p.x, p.y + 1f));
            nearProps.Add(new VTLVector2(p.x, p.y - 1f));
            nearProps.Add(new VTLVector2(p.x - 1f, p.y));
            nearProps.Add(new VTLVector2(p.x + 1f, p.y));
        }
        float cellHeight = 2f * grid.HalfCellCenterY();
        return grid.IteratePositions()
            .Where(p => p.x >= grid.left && p.x < grid.right && p.y >= cellHeight && p.y < minY)
            .Where(p => !underLowest.Any(u => Same(u, p)) && !nearProps.Any(n => Same(n, p)))
            .ToList();
    }

    private static bool Same(VTLVector2 a, VTLVector2 b) => MathF.Abs(a.x - b.x) < 1e-4f && MathF.Abs(a.y - b.y) < 1e-4f;

    /// <summary>
    /// When no cell is free: a random solid brick of heights 1 to 3 is removed and its place returned. None, after
    /// a logged error, when there is no such brick or it cannot be removed.
    /// </summary>
    public static VTLVector2? GetValidFallBackPositionForBoostProp(StageState state)
    {
        var grid = state.GetGrid();
        var candidates = state.Layout.AllBricks.Where(IsLive).Select(b => b!)
            .Where(b => b.GetBrickType().IsSolid() && b.Position.x >= grid.left && b.Position.x < grid.right && b.Position.y >= 1f && b.Position.y < 3f)
            .ToList();
        if (candidates.Count == 0)
        {
            QRXLogger.LogError(NoFallbackBrickError);
            return null;
        }
        var chosen = candidates[PlayfieldRandom.Range(0, candidates.Count)];
        if (!state.RemoveBrick(chosen))
        {
            QRXLogger.LogError(FallbackNotDestroyedError);
            return null;
        }
        return chosen.Position;
    }

}
