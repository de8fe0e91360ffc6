using Vantorel.Core;
using Vantorel.Services;

namespace Vantorel.DailyAndLeagues;

/// <summary>
/// Our own tuning of the leagues, for a game that brings them into play (and for the developer scene and the
/// benchmark): six tiers, the bot roster of every name the text tables hold, two players a game, and sounds drawn
/// from the game's own clips.
/// </summary>
public static class HNZLeaguesDefaultConfiguration
{
    /// <summary>The bot names the text tables hold: 000 to 209 except 121, 122 and 128.</summary>
    public static IReadOnlyList<int> BotNameNumbers { get; } =
        Enumerable.Range(0, 210).Where(n => n is not (121 or 122 or 128)).ToArray();

    /// <summary>A bot's id: its name's number plus this, so no id is the player's 1.</summary>
    public const int BotIdBase = 100;

    /// <summary>The avatar pictures the bots take in turn.</summary>
    public const int AvatarCount = 12;

    public static string AvatarName(int index) => "leagues/avatar_" + (index % AvatarCount).ToString(System.Globalization.CultureInfo.InvariantCulture);

    private static readonly (LocKey title, int threshold, float modifier, int max)[] Tiers =
    {
        (LocKey.HNZ_LEAGUES_TIER_BRONZE, 100, 2f, 10),
        (LocKey.HNZ_LEAGUES_TIER_SILVER, 250, 2f, 10),
        (LocKey.HNZ_LEAGUES_TIER_GOLD, 450, 1.5f, 8),
        (LocKey.HNZ_LEAGUES_TIER_PLATINUM, 700, 1.5f, 8),
        (LocKey.HNZ_LEAGUES_TIER_EMERALD, 1000, 1f, 6),
        (LocKey.HNZ_LEAGUES_TIER_CHAMPION, 1400, 1f, 6),
    };

    public static HNZLeaguesConfiguration Create()
    {
        var config = new HNZLeaguesConfiguration
        {
            _numPlayersPerLeagueGame = 2,
            pointsForGamePlacement = new List<int> { 12, 4 },
            nextGameWaitingStatusText = LocKey.HNZ_LEAGUES_NEXT_GAME_WAITING,
            nextGameReadyStatusText = LocKey.HNZ_LEAGUES_NEXT_GAME_READY,
            nextGameResumeStatusText = LocKey.HNZ_LEAGUES_NEXT_GAME_RESUME,
            nextGameResumeButtonText = LocKey.HNZ_LEAGUES_RESUME_BUTTON,
            hubNextTierFinalTierText = LocKey.HNZ_LEAGUES_FINAL_TIER,
            hubNextTierRequiredPointsText = LocKey.HNZ_LEAGUES_POINTS_TO_NEXT_TIER,
            reachedNewTierText = LocKey.HNZ_LEAGUES_REACHED_NEW_TIER,
            howToPlayPopupBodyText = LocKey.HNZ_LEAGUES_HOW_TO_PLAY_BODY,
            ftueImageDefault = "leagues/help",
        };
        for (int i = 0; i < BotNameNumbers.Count; i++)
        {
            int number = BotNameNumbers[i];
            var key = LocString.KeyOfName("HNZ_LEAGUES_PARTICIPANT_NAME_" + number.ToString("000", System.Globalization.CultureInfo.InvariantCulture));
            config.participantDefinitions.Add(new HNZLeaguesParticipantDefinition(key, BotIdBase + number, AvatarName(i)));
        }
        for (int i = 0; i < Tiers.Length; i++)
        {
            var (title, threshold, modifier, max) = Tiers[i];
            string index = i.ToString(System.Globalization.CultureInfo.InvariantCulture);
            config.tierDefinitions.Add(new HNZLeaguesTierDefinition
            {
                tierTitle = title,
                _pointsToCompleteTier = threshold,
                _botDailyProgressionGamesModifier = modifier,
                _botDailyProgressionGamesMax = max,
                baseSprite = "leagues/tier_base_" + index,
                prizeSprite = i >= 2 ? "leagues/tier_prize" : null,
                laurelSprite = i == Tiers.Length - 1 ? "leagues/tier_laurel" : null,
                pointsBadgeSprite = "leagues/points_badge_" + index,
            });
        }
        return config;
    }

    private static QRXAudioHook Hook(string clip) => new() { clipPath = "sounds/" + clip };

    private static QRXAudioHook[] Hooks(string clip, int count) =>
        Enumerable.Range(0, count).Select(i => Hook(clip + "_" + i.ToString(System.Globalization.CultureInfo.InvariantCulture))).ToArray();

    /// <summary>The leagues' sounds, from the game's own clips.</summary>
    public static HNZLeaguesAudioHooks CreateAudioHooks() => new()
    {
        nextButtonPressed = Hook("playButtonSound"),
        hubWindowAppear = Hook("windowInSound"),
        gainPointsSounds = Hooks("chapterDiamondProgressCompletedSounds", 5),
        losePointsSounds = Hooks("levelFailedPopupDismissSounds", 2),
        playerPassSounds = Hooks("starEarnedPulseSounds", 3),
        opponentsReadySound = Hook("weeklyEventObjectiveHeaderIntroIn"),
        resultsScreenPointsSound = Hook("resultsScoreCountUp"),
        newTierPopupSound = Hook("progressionLevelUpPopupCelebration"),
        newTierClosePopupSound = Hook("windowOutSound"),
        vsAnimPlayersSounds = Hooks("starAppearResultsScreen", 3),
        vsAnimPlayersShrink = Hook("propDisappearSound"),
    };
}
