namespace Vantorel.SagaMap;

/// <summary>What makes a goal be judged: a deal, the end of a game, a won game (a test for a kind covers the kinds derived from it).</summary>
public abstract class HNZGoalTrigger { }

public sealed class HNZGoalTriggerGameDealt : HNZGoalTrigger { }

public abstract class HNZGoalTriggerGameOver : HNZGoalTrigger { }

public class HNZGoalTriggerGameWon : HNZGoalTriggerGameOver { }

public sealed class HNZGoalTriggerGameLost : HNZGoalTriggerGameOver { }
