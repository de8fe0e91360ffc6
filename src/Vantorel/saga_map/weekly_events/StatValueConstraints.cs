namespace Vantorel.SagaMap;

/// <summary>Accepted ranges of the values a deal objective imports into its goal.</summary>
public struct StatValueConstraints
{
    public int statValueMin, statValueMax, secondaryValueMin, secondaryValueMax;
    public bool allowSameValues;
    public static StatValueConstraints Default => new() { statValueMin = -1, statValueMax = 999, secondaryValueMin = -1, secondaryValueMax = 999, allowSameValues = true };
}
