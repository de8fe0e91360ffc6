/*
 * Holds one map's settings. The blocker rules are read through virtual getters, so a derived class
 * can compute them instead of using the fields, while the camera size is a plain product of two
 * settings.
 */
using Vantorel.Engine;

namespace Vantorel.SagaMap;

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
    /// <summary>
    /// Must not be null, because the camera size reads it without a check.
    /// </summary>
    public HNZPlayfieldSpacingValues playfieldSpacingValues = new();
    /// <summary>
    /// Scales the play field's horizontal size to the camera's: the defaults give 1 * 12 = 12.
    /// </summary>
    public float orthgraphicCameraSizingConstant = 12f;

    public virtual int GetBlockerLevelsDistance() => blockerLevelsDistance;
    public virtual BlockerExclusionMode GetBlockerExclusionMode() => blockerExclusionMode;
    public virtual List<BlockerExcludeRange> GetBlockerExcludeLevels() => excludedBlockerLevels;

    /// <summary>The map camera's orthographic size.</summary>
    public float GetOrthographicCameraSize() => playfieldSpacingValues.playfieldHorizontalSize * orthgraphicCameraSizingConstant;
}
