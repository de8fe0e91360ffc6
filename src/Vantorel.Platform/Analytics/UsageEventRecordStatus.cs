using Vantorel.Engine;

namespace Vantorel.Platform;

/// <summary>The usage-analytics SDK's answer to a logged event; the first value means it was not recorded.</summary>
public enum UsageEventRecordStatus { Failed = 0, Recorded = 1, UniqueCountExceeded = 2, ParamsCountExceeded = 3, LogCountExceeded = 4, LoggingDelayed = 5 }
