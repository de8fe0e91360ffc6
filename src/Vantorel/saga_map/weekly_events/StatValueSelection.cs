namespace Vantorel.SagaMap;

/// <summary>Which imported value a statistic takes.</summary>
public enum StatValueSelection { Primary = 0, Secondary = 1, Both = 2 }
