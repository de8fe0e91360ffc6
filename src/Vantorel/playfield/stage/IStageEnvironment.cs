using Vantorel.Core;

namespace Vantorel.Game.Playfield;

/// <summary>What the stage reads of the advertising, the settings and the analytics.</summary>
public interface IStageEnvironment : ISeam
{
    /// <summary>An advertisement is showing.</summary>
    bool isShowingAd { get; }
    /// <summary>The player's advanced-aim-line setting.</summary>
    bool useAdvancedAimline { get; }
    /// <summary>Logs an analytics event by name.</summary>
    void LogEvent(string eventName);
}
