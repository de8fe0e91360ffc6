namespace Vantorel.SagaMap;

/// <summary>The fixed new-event prompt's element set: the general prompt's parts, its texts and buttons set by the prompt itself.</summary>
public class HNZWeeklyEventsNewEventPromptElements : HNZWeeklyEventsPromptElements { }
