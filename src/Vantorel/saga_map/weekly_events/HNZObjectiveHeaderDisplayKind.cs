namespace Vantorel.SagaMap;

/// <summary>How the objective header shows an objective: a tracked count, a time left, or the description alone.</summary>
public enum HNZObjectiveHeaderDisplayKind { Stat = 0, Time = 1, Description = 2 }
