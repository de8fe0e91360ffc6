namespace Vantorel.SagaMap;

/// <summary>States of a goal: reached in the current game (Achieved), counted (Awarded), counted and seen.</summary>
public enum GoalState { New = 0, InProgress = 1, Achieved = 2, Awarded = 3, AwardedAndSeen = 4 }
