using Vantorel.Engine;
using Vantorel.Standard;

namespace Vantorel.SagaMap;

/// <summary>One map: its number of levels, its badge levels and its definitions.</summary>
public class HNZSagaMapConfigData
{
    public readonly int totalNumLevels;
    public readonly List<int> badgeObtainLevels;
    public readonly HNZSagaMapDefinitions sagaMapDefinitions;

    public HNZSagaMapConfigData(int argTotalNumLevels, List<int> argBadgeObtainLevels, HNZSagaMapDefinitions argDefinitions)
    {
        totalNumLevels = argTotalNumLevels;
        badgeObtainLevels = argBadgeObtainLevels ?? new List<int>();
        sagaMapDefinitions = argDefinitions;
    }
}

/// <summary>How a blocker that falls into an excluded range moves.</summary>
public enum BlockerExclusionMode
{
    /// <summary>To the next regular blocker position after the range.</summary>
    SkipPosition = 0,
    /// <summary>To the level right after the range.</summary>
    NextLevel = 1,
}

/// <summary>Levels (both ends included) where no blocker may stand.</summary>
[Serializable]
public struct BlockerExcludeRange
{
    public int startLevel;
    public int endLevel;

    public BlockerExcludeRange(int start, int end) { startLevel = start; endLevel = end; }
}

/// <summary>The play field's horizontal size that sizes the map's camera.</summary>
[Serializable]
public class HNZPlayfieldSpacingValues
{
    public float playfieldHorizontalSize = 1f;
}

/// <summary>The map's templates, fonts, camera sizing and blocker rules (an editor asset; a game may derive it).</summary>
public class HNZSagaMapDefinitions
{
    public float defaultNodeFontSize = 12f;
    public float reducedNodeFontSize = 9f;
    public int reducedNodeFontSizeLevelStart = 1000;
    public GameObject? nodeButton, nodeButtonBadge, nodeButtonDecoration;
    public GameObject? nodeMarkerPrefab;
    public GameObject? sagaMapBlockerPrefab;
    public int blockerLevelsDistance;
    public BlockerExclusionMode blockerExclusionMode = BlockerExclusionMode.NextLevel;
    public List<BlockerExcludeRange> excludedBlockerLevels = new();
    public HNZPlayfieldSpacingValues playfieldSpacingValues = new();
    public float orthgraphicCameraSizingConstant = 12f;

    public virtual int GetBlockerLevelsDistance() => blockerLevelsDistance;
    public virtual BlockerExclusionMode GetBlockerExclusionMode() => blockerExclusionMode;
    public virtual List<BlockerExcludeRange> GetBlockerExcludeLevels() => excludedBlockerLevels;

    /// <summary>The map camera's orthographic size.</summary>
    public float GetOrthographicCameraSize() => playfieldSpacingValues.playfieldHorizontalSize * orthgraphicCameraSizingConstant;
}
