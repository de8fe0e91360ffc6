using Vantorel.Core;
using Vantorel.DailyAndLeagues;
using Vantorel.Engine;
using Vantorel.Engine.UI;
using Vantorel.UI;

namespace Vantorel;

/// <summary>
/// The developer scene "Leagues": the game's main scene with a developer leagues manager over sample data. The hub
/// opens at once; its play button plays a league game (the player wins), whose points badge grows where the play
/// button was and flies onto the player's line when the hub comes back with the end-of-game animation; the second
/// win promotes. Nothing is saved. "Leagues1v1" is the same over the footers of a game played one against one
/// (the player's side beside the opponent). A wide window shows the landscape hub with its footer beside the list.
/// </summary>
public static class LeaguesScene
{
    public const string SceneName = "Leagues", OneAgainstOneSceneName = "Leagues1v1";

    public static void Register(EngineRuntime runtime)
    {
        HNZLeaguesTemplates.Register(runtime);
        runtime.Scenes.Register(SceneName, scene => Build(scene, false));
        runtime.Scenes.Register(OneAgainstOneSceneName, scene => Build(scene, true));
    }

    private static void Build(Scene scene, bool oneAgainstOne)
    {
        MainSceneBuilder.Build(scene);
        new GameObject("LeaguesPresenter").AddComponent<Presenter>().oneAgainstOne = oneAgainstOne;
    }

    /// <summary>A leagues manager for the scene: a league game is won at once, the hub comes back after it.</summary>
    public sealed class DeveloperLeaguesManager : HNZLeaguesManager
    {
        private bool gameActive;
        public override bool IsLeaguesGameActive() => gameActive;
        public override bool IsCurrentDealLeaguesGame() => gameActive;
        public override void ShowAvatarSelectorView() => QRXLogger.Log("Leagues: the avatar selector is the game's.");
        public override string GetUsersCurrentName() => GenerateHumanParticipant().name;
        public override string? GetUsersCurrAvatar() => "leagues/avatar_5";

        public override void DealNextLeaguesGame()
        {
            gameActive = true;
            var players = activeLeaguesPlayers.Select((p, i) => new Score(i == 0 ? 12 : 7, p.isHumanPlayer)).ToArray();
            int points = GetPointsForPlayer(players[0], players);
            UpdateLeaguesPointsForGameResult(players);
            OnLeaguesGameCompleted();
            gameActive = false;
            if (uiManager.leaguesPointsTallyBadge is { } badge && uiManager.leaguesHubController?.currentlyDisplayedElement?.nextGame?.buttonPlay is { } origin)
            {
                badge.SetPointsTallyBadgePoints(points);
                badge.InitiateBadgeTransitionWithOriginImage((RectTransform)origin.transform);
            }
            // The game's own end-of-game screens would come here; the hub comes back a moment later.
            gameObject.AddComponent<HNZLeaguesTimeline>().After(0.9f, OnEndGameFlowFinishedForLeaguesDeal);
        }

        private sealed record Score(int score, bool human) : HNZILeaguesPlayer
        {
            public int GetTotalScore() => score;
            public bool IsHumanPlayer() => human;
        }
    }

    private sealed class Presenter : MonoBehaviour
    {
        public bool oneAgainstOne;

        protected override void Update()
        {
            if (!VantorelGame.HasStartedUp || QRXUIManager.instance?.supportedLayouts is null) return;
            enabled = false;
            var manager = gameObject.AddComponent<DeveloperLeaguesManager>();
            manager.leaguesConfiguration = HNZLeaguesDefaultConfiguration.Create();
            manager.leaguesAudioHooks = HNZLeaguesDefaultConfiguration.CreateAudioHooks();
            manager.leaguesPrefabDefs = new HNZLeaguesPrefabDefinitions();
            if (oneAgainstOne) manager.leaguesPrefabDefs.leaguesHubFooterPrefabs = new() { HNZLeaguesTemplates.Footer1v1Path, HNZLeaguesTemplates.Footer1v1LandscapePath };
            manager.LoadMyData(new QRXDictionaryStorage());
            manager.autoShowLeaguesInfoPopup = false;
            // Sample standing: near the top of the first tier, two wins from the next.
            manager.humanPlayerParticipantData!.SetPoints(manager.GetRequiredProgressForNextTier() - 20);
            manager.UpdateRanking();
            manager.UpdatePreviousRanks();
            manager.SetActivePlayers(manager.GetNewActiveLeaguesPlayers());
            manager.DoFirstUpdate();
            manager.uiManager.ShowLeaguesHubUI(false);
            manager.uiManager.leaguesHubController?.RefreshHub(true, false);
        }
    }
}
