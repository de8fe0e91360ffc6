namespace Vantorel.SagaMap;

/// <summary>The play field's horizontal size that sizes the map's camera.</summary>
[Serializable]
public class HNZPlayfieldSpacingValues
{
    public float playfieldHorizontalSize = 1f;
}
