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
