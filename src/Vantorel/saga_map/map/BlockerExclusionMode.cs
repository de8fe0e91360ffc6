namespace Vantorel.SagaMap;

/// <summary>How a blocker that falls into an excluded range moves.</summary>
public enum BlockerExclusionMode
{
    /// <summary>To the next regular blocker position after the range.</summary>
    SkipPosition = 0,
    /// <summary>To the level right after the range.</summary>
    NextLevel = 1,
}
