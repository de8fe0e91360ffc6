namespace Vantorel.Services;

/// <summary>How often a notification repeats.</summary>
public enum RepeatInterval
{
    NoRepeat = 0,
    Day = 16,
    Hour = 32,
    Minute = 64,
    Second = 128,
    Week = 256,
}
