namespace Vantorel;

/// <summary>
/// What the stage reads of the game around it: whether an advertisement shows, the player's saved advanced-aim-line
/// switch, and the analytics that take its events. Registered by the game logic, read when asked, so a setting
/// changed or loaded later is seen at once.
/// </summary>
public sealed class GameStageEnvironment : IStageEnvironment
{
    public bool isShowingAd => QRXAdParamsProvider.instance.isShowingAd;
    public bool useAdvancedAimline => OrbalonUserSettings.instance.useAdvancedAimline;
    public void LogEvent(string eventName) => QRXSeam<VTLIAnalyticsManager>.instance?.LogEvent(new VTLAnalyticsEvent(eventName));
}
