using Vantorel.Core;

namespace Vantorel.DailyAndLeagues;

/// <summary>The sounds of the leagues, by what plays them.</summary>
public enum LeaguesAudioType
{
    None = 0,
    NextButtonPressed = 1,
    HubWindowAppear = 2,
    GainPointsSounds = 3,
    LosePointsSounds = 4,
    PlayerPassSounds = 5,
    OpponentsReadySound = 6,
    ResultsScreenPointsSound = 7,
    NewTierPopupSound = 8,
    NewTierClosePopupSound = 9,
    VsAnimPlayersSounds = 10,
    VsAnimPlayersShrink = 11,
}

/// <summary>The leagues' sound table: single sounds and arrays played by position.</summary>
[Serializable]
public sealed class HNZLeaguesAudioHooks
{
    public QRXAudioHook? nextButtonPressed, hubWindowAppear, opponentsReadySound, resultsScreenPointsSound,
        newTierPopupSound, newTierClosePopupSound, vsAnimPlayersShrink;
    public QRXAudioHook[]? gainPointsSounds, losePointsSounds, playerPassSounds, vsAnimPlayersSounds;

    /// <summary>The single sound of a type; none for the array types and <see cref="LeaguesAudioType.None"/>.</summary>
    public QRXAudioHook? GetHook(LeaguesAudioType type) => type switch
    {
        LeaguesAudioType.NextButtonPressed => nextButtonPressed,
        LeaguesAudioType.HubWindowAppear => hubWindowAppear,
        LeaguesAudioType.OpponentsReadySound => opponentsReadySound,
        LeaguesAudioType.ResultsScreenPointsSound => resultsScreenPointsSound,
        LeaguesAudioType.NewTierPopupSound => newTierPopupSound,
        LeaguesAudioType.NewTierClosePopupSound => newTierClosePopupSound,
        LeaguesAudioType.VsAnimPlayersShrink => vsAnimPlayersShrink,
        _ => null,
    };

    /// <summary>The array of a type; none for the single-sound types.</summary>
    public QRXAudioHook[]? GetHookArray(LeaguesAudioType type) => type switch
    {
        LeaguesAudioType.GainPointsSounds => gainPointsSounds,
        LeaguesAudioType.LosePointsSounds => losePointsSounds,
        LeaguesAudioType.PlayerPassSounds => playerPassSounds,
        LeaguesAudioType.VsAnimPlayersSounds => vsAnimPlayersSounds,
        _ => null,
    };
}
