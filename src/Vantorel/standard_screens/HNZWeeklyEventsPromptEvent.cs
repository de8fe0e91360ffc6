namespace Vantorel.Standard;

/// <summary>Which event a weekly-events prompt is about.</summary>
public enum HNZWeeklyEventsPromptEventKind { Current = 0, Previous = 1, DelayedStart = 2 }

/// <summary>An event as the prompts see it: its definition (opaque here), location name, start date and whether its resources are loaded.</summary>
public sealed record HNZWeeklyEventsPromptEvent(object definition, string locationName, DateTime startDate, bool resourcesLoaded);
