using Vantorel.Core;
using Vantorel.Engine;

namespace Vantorel.SagaMap;

/// <summary>The colours a map theme gives the nodes and paths (filled from the event's map theme).</summary>
public sealed class SagaMapNodeColors
{
    public Color mapPathColor = Color.White, mapPathFilledColor = Color.White, StartColor = Color.White;
    public Color nodeBaseColor = Color.White, nodeDarkColor = Color.White, nodeOuterCircleColor = Color.White;
    public Color nodeOutlineColor = Color.White, nodeOutlineFilledColor = Color.White;
    public Color decorationNodeCenterColor = Color.White, decorationNodeIconLockedColor = Color.White, decorationNodeIconUnlockedColor = Color.White;
    public Color decorationCardBackColor = Color.White, decorationCardBackOutlineColor = Color.White, decorationHighLightColor = Color.White;
}

/// <summary>The map's sounds by name ("sagaMapUnlockOpen", "sagaMapBlockerBreak", …); nothing plays them in this game.</summary>
public interface ISagaMapSounds : ISeam
{
    void Play(string soundName);
}

/// <summary>What the badge and decoration nodes read of the weekly event: a level's badge look and decoration picture.</summary>
public interface ISagaMapEventArt : ISeam
{
    /// <summary>The badge status (0 none, then 1 to 5) of a badge level.</summary>
    int GetBadgeStatusForLevel(int levelNumber);
    Color GetBadgeColor(int status, bool lockVariant);
    Sprite? GetBadgeSprite(int status);
    Sprite? GetDecorationSpriteByLevel(int levelNumber);
}

/// <summary>
/// The saga map's world-space controller: the current level, the unlock transition, the map's configuration and
/// theme, read by the nodes, elements and scroller of the map.
/// </summary>
public partial class HNZSagaMapWorldSpaceController : QRXSingletonBehaviour<HNZSagaMapWorldSpaceController>
{
    public int currentLevel = 1;
    public bool isUnlockNextLevelTransitionInProgress;
    [NonSerialized] public HNZSagaMapConfigData? configData;
    [NonSerialized] public SagaMapNodeColors? mapTheme;
    [NonSerialized] public List<int> decorationLevels = new();

    public HNZSagaMapDefinitions? sagaMapDefinitions => configData?.sagaMapDefinitions;
    public SagaMapNodeColors? GetSagaMapTheme() => mapTheme;
    public List<int> GetDecorationLevels() => decorationLevels ??= new();

    /// <summary>Plays a map sound when a player of them is there.</summary>
    public static void PlaySound(string name) => QRXSeam<ISagaMapSounds>.instance?.Play(name);
}
