namespace Vantorel.Goals;

/// <summary>One queued change of the player's progression, for a screen to animate later.</summary>
public sealed record HNZProgressionDelta(uint expAdded, uint startingLevel, uint startingExp, uint endingLevel, uint endingExp);
