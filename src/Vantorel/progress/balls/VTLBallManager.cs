using System.Text.Json;
using Vantorel.Analytics;
using Vantorel.Core;
using Vantorel.Engine;
using Vantorel.Game.Playfield;
using Vantorel.Game.Shell;

namespace Vantorel.Game.Progress;

/// <summary>
/// The ball skins: the one selected, the one in play (a running trial first, the selection second, the default
/// ball last) and what the player has seen of the collection. Every skin is available; the collection only
/// selects. A plain object owned by the game logic, saved inside its state.
/// </summary>
public sealed class VTLBallManager : IBallCollection, IBallSkinInfo
{
    public const string PURCHASED_BALLS_KEY = "VTLPurchasedBalls";
    public const string CURRENT_BALL_KEY = "VTLCurrentBall";
    public const string LEVEL_WHEN_SHOP_OPENED_KEY = "LevelWhenBallShopLastOpened";
    public const string NO_BALL = "NONE";

    public BallShopConfigSO? ballShopConfig;
    public int levelWhenBallShopLastOpened;
    public int chapterLevelToShowPromoPopup = 5;
    public int chapterLevelToShowSalePopup = 6;
    public BallCollectionEntrySO? firstTryBallSmall, firstTryBallMedium, firstTryBallLarge;
    public Ball2D? defaultBall;
    public List<string> purchasedBallIds = new();
    public Ball2D? demoBall;
    public Ball2D? currentBall;

    /// <summary>Draws the random picks (tests set it).</summary>
    public Func<int, int> randomIndex = n => PlayfieldRandom.Range(0, n);

    private static int PlayerLevel => VTLProgressionManager.gameInstance?.currentLevel ?? 1;

    public Ball2D? GetCurrentBall() => demoBall ? demoBall : currentBall ? currentBall : defaultBall;
    public Ball2D? selectedBall => GetCurrentBall();

    /// <summary>The selection; a live stage re-skins its launch point at once.</summary>
    public void SetCurrentBall(Ball2D? ball)
    {
        currentBall = ball;
        RefreshStage();
    }

    public void StartDemo(Ball2D? argDemoBall)
    {
        demoBall = argDemoBall;
        RefreshStage();
    }

    public void EndDemo()
    {
        demoBall = null;
        RefreshStage();
    }

    public bool demoInProgress => demoBall;

    // ----- as the analytics columns read it -----

    string IBallSkinInfo.ballSkinInUse => GetCurrentBall()?.gameObject.Name ?? "";
    /// <summary>A trial ball is one in play for a demonstration, not owned.</summary>
    bool IBallSkinInfo.isTrialBall => demoInProgress;
    int IBallSkinInfo.selectableSkinCount => GetPlayerSelectableBallEntries().Count;

    /// <summary>
    /// The collection's entry of the ball in play: the one whose template it is; for the default ball (nothing
    /// selected), the first starting skin, which the collection screen shows as the one in play.
    /// </summary>
    public BallCollectionEntrySO? GetEntryInPlay()
    {
        var ball = GetCurrentBall();
        if (ball is null) return null;
        var entries = AllEntries();
        return entries.FirstOrDefault(e => ReferenceEquals(e.ballTemplate, ball))
            ?? (ReferenceEquals(ball, defaultBall) ? entries.FirstOrDefault(e => e.isStartingBall) : null);
    }

    private static void RefreshStage() => StageController.Instance?.RefreshBall();

    public IBallRepository? GetBallRepository() => ballShopConfig;
    public IBallRepository? ballRepository => ballShopConfig;

    public List<BallCollectionSO> GetAllBallCollections() => ballShopConfig is null ? new() : new(ballShopConfig.ballCollections);

    public void OnBallShopOpened() => levelWhenBallShopLastOpened = PlayerLevel;

    /// <summary>Some collection arrived after the last opening of the collection screen and by now.</summary>
    public bool NewBallsHaveUnlockedInShop()
    {
        int level = PlayerLevel;
        return GetAllBallCollections().Any(c => levelWhenBallShopLastOpened < c.GetMinUnlockLevel() && c.GetMinUnlockLevel() <= level);
    }

    public BallCollectionSO? GetBallCollectionAtLevel(int level) => GetAllBallCollections().FirstOrDefault(c => c.GetMinUnlockLevel() == level);

    private List<BallCollectionEntrySO> AllEntries() => ballShopConfig?.GetAllEntries() ?? new();

    public List<BallCollectionEntrySO> GetPlayerSelectableBallEntries() =>
        AllEntries().Where(e => e.isStartingBall || purchasedBallIds.Contains(e.ballId)).ToList();

    public List<BallCollectionEntrySO> GetPlayerAvailableBallEntries()
    {
        int level = PlayerLevel;
        return AllEntries().Where(e => !e.isStartingBall && !purchasedBallIds.Contains(e.ballId) && e.unlockLevel <= level).ToList();
    }

    public List<BallCollectionEntrySO> playerAvailableBalls => GetPlayerAvailableBallEntries();

    public List<BallCollectionEntrySO> GetAvailableBallsOfSize(VTLBallParameters.BallSize size) =>
        GetPlayerAvailableBallEntries().Where(e => e.ballTemplate?.ballSize == size).ToList();

    public BallCollectionEntrySO? GetRandomAvailableBallOfSize(VTLBallParameters.BallSize size)
    {
        var list = GetAvailableBallsOfSize(size);
        return list.Count == 0 ? null : list[randomIndex(list.Count)];
    }

    /// <summary>For each of the three first-trial skins, a random available skin of its size (none where there is none).</summary>
    public List<BallCollectionEntrySO?> GetNextDemoBallEntries(int stageNumber)
    {
        var result = new List<BallCollectionEntrySO?>(3);
        foreach (var first in new[] { firstTryBallSmall, firstTryBallMedium, firstTryBallLarge })
            result.Add(first?.ballTemplate is { } t ? GetRandomAvailableBallOfSize(t.ballSize) : null);
        return result;
    }

    // ----- the game logic's seam -----

    Ball2D? IBallCollection.SelectedBallTemplate => GetCurrentBall();

    void IBallCollection.EndTryBallDemo() => EndDemo();

    // ----- saved state -----

    public void SaveMyData(QRXIStorageWriter writer)
    {
        writer.SetString(PURCHASED_BALLS_KEY, JsonSerializer.Serialize(purchasedBallIds));
        var selected = currentBall ? currentBall : defaultBall;
        string name = selected ? selected!.gameObject.Name : NO_BALL;
        var entry = ballShopConfig?.GetAllEntries().FirstOrDefault(e => e.ballTemplate?.gameObject.Name == name);
        writer.SetString(CURRENT_BALL_KEY, entry?.ballId ?? name);
        writer.SetInt(LEVEL_WHEN_SHOP_OPENED_KEY, levelWhenBallShopLastOpened);
    }

    /// <summary>
    /// The selection is saved by its skin's id (the template's name for the default ball) and found by id first and then by template name, so a skin whose id differs from its template's
    /// name stays selected across a restart. A purchased-balls text that is not a list of strings is logged and read as empty.
    /// </summary>
    public void LoadMyData(QRXIStorageReader reader)
    {
        purchasedBallIds = ReadIds(reader.GetString(PURCHASED_BALLS_KEY, ""));
        currentBall = defaultBall;
        string saved = reader.GetShortString(nameof(VTLBallManager), CURRENT_BALL_KEY, NO_BALL);
        var entry = ballShopConfig?.GetEntryById(saved)
            ?? ballShopConfig?.GetAllEntries().FirstOrDefault(e => e.ballTemplate?.gameObject.Name == saved);
        if (entry?.ballTemplate is { } template) currentBall = template;
        levelWhenBallShopLastOpened = reader.GetInt(LEVEL_WHEN_SHOP_OPENED_KEY, 0);
    }

    private static List<string> ReadIds(string json)
    {
        if (string.IsNullOrEmpty(json)) return new();
        try
        {
            var ids = JsonSerializer.Deserialize<List<string?>>(json);
            if (ids is not null && ids.All(i => i is not null)) return ids!;
        }
        catch (JsonException) { }
        catch (InvalidOperationException) { }
        QRXLogger.LogError($"VTLBallManager - the stored \"{PURCHASED_BALLS_KEY}\" is not a list of ball ids; it is read as empty");
        return new();
    }

    /// <summary>The manager the game builds: the default collection and ball, the first trial skin of each size.</summary>
    public static VTLBallManager CreateDefault()
    {
        var manager = new VTLBallManager
        {
            ballShopConfig = BallShopConfigSO.LoadDefault(),
            defaultBall = EngineRuntime.CurrentOrNull?.Resources.Load<GameObject>(PlayfieldTemplates.BallPath)?.GetComponent<Ball2D>(),
        };
        var all = manager.AllEntries().Where(e => !e.isStartingBall).ToList();
        manager.firstTryBallSmall = all.FirstOrDefault(e => e.ballSize == VTLBallParameters.BallSize.SMALL);
        manager.firstTryBallMedium = all.FirstOrDefault(e => e.ballSize == VTLBallParameters.BallSize.MEDIUM);
        manager.firstTryBallLarge = all.FirstOrDefault(e => e.ballSize == VTLBallParameters.BallSize.LARGE);
        return manager;
    }
}
