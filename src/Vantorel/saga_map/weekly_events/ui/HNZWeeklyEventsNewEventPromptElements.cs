using System.Globalization;
using Vantorel.Core;
using Vantorel.Engine;
using Vantorel.Engine.UI;
using Vantorel.Services;
using Vantorel.UI;

namespace Vantorel.SagaMap;

/// <summary>The fixed new-event prompt's element set: the general prompt's parts, its texts and buttons set by the prompt itself.</summary>
public class HNZWeeklyEventsNewEventPromptElements : HNZWeeklyEventsPromptElements { }
