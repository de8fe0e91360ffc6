namespace Vantorel.SagaMap;

/// <summary>The three objective lists of one objective type.</summary>
public sealed class HNZWeeklyEventsObjectives
{
    public List<HNZDealObjective> tutorialDealObjectives = new(), allDealObjectives = new(), easyDealObjectives = new();
}
