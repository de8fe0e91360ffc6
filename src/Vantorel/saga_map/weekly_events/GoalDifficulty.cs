namespace Vantorel.SagaMap;

/// <summary>How hard a goal is; Any matches no slot's difficulty and serves goals that are picked in other ways.</summary>
public enum GoalDifficulty { Easy = 0, Medium = 1, Hard = 2, Any = 10 }
