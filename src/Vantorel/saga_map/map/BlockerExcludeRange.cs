namespace Vantorel.SagaMap;

/// <summary>Levels (both ends included) where no blocker may stand.</summary>
[Serializable]
public struct BlockerExcludeRange
{
    public int startLevel;
    public int endLevel;

    public BlockerExcludeRange(int start, int end) { startLevel = start; endLevel = end; }
}
