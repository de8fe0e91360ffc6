/*
 * Tests two kinds of messages shown during play: tutorials for new bricks and the floating praise
 * for a volley. For tutorials, registering bricks fills a queue, ExplainNewBrick shows its head,
 * and each dismissal leads to the next; a fake popup records the shows and holds the dismiss
 * callbacks. For praise, destroyed bricks are counted until a text is spawned, which then animates
 * and destroys itself. Both reach the interface or sound through static seams, so a test must set
 * the seam before the code that uses it runs.
 */
using System.Numerics;
using Vantorel.Core;
using Vantorel.Engine;
using Vantorel.Game.Playfield;
using Vantorel.Services;
using Vantorel.UI;
using static Vantorel.Game.Playfield.NewBrickPopupManager;

namespace Vantorel.Tests.Playfield;

/// <summary>The new-brick popup of the interface: shows are recorded, and the test dismisses them.</summary>
public sealed class FakeNewBrickPopups : INewBrickPopupUI
{
    public readonly List<VTLTutorialDefinition> shown = new();
    /// <summary>
    /// Dismiss callbacks that have not been called yet, oldest first. Each show adds one, and each
    /// dismissal uses one up.
    /// </summary>
    private readonly Queue<Action<bool>> open = new();

    public void ShowNewBrickPopup(VTLTutorialDefinition tutorialDefinition, Action<bool> argOnDismiss, Action? argOnViewShown)
    {
        shown.Add(tutorialDefinition);
        open.Enqueue(argOnDismiss);
    }

    /// <summary>
    /// The callback is taken out of the queue before it runs, because it may show the next popup
    /// and so add to the queue. With nothing open, Dequeue throws, which makes a test that
    /// dismisses too often fail.
    /// </summary>
    public void DismissTop(bool isExit = false) => open.Dequeue()(isExit);

    /// <summary>
    /// Closing counts as an exit, so the callback gets true; the result tells whether there was
    /// anything to close.
    /// </summary>
    public bool CloseNewBrickPopup()
    {
        if (open.Count == 0) return false;
        DismissTop(true);
        return true;
    }
}

/// <summary>The new-brick tutorials: what is queued and marked as met, what is shown, what is stored.</summary>
public sealed class NewBrickTutorialTests : IDisposable
{
    private readonly PlayfieldFixture world = new();
    private readonly BrickVizSO triLL, triUL;
    private readonly VTLTutorialDefinition triangles = Tutorial("Triangles"), extraBalls = Tutorial("ExtraBalls");
    private readonly VTLTutorialDefinition spinning = Tutorial("Spinning"), infected = Tutorial("Infected"), burning = Tutorial("Burning");
    private readonly FakeNewBrickPopups popups = new();
    private readonly NewBrickPopupManager manager = new();

    /// <summary>
    /// The two triangles share one tutorial and the extra ball has its own. The square belongs to
    /// no group, so tests use it to carry conditions without bringing in a new kind.
    /// </summary>
    public NewBrickTutorialTests()
    {
        triLL = world.Register(PlayfieldFixture.Kind("Brick_TriangularLL", BrickType.Standard, PresenceImplication.KEEP_GAME_GOING));
        triUL = world.Register(PlayfieldFixture.Kind("Brick_TriangularUL", BrickType.Standard, PresenceImplication.KEEP_GAME_GOING));
        manager.brickGroups.Add(new BrickGroupToTutorial { bricks = { triLL, triUL }, tutorial = triangles });
        manager.brickGroups.Add(new BrickGroupToTutorial { bricks = { world.ExtraBall }, tutorial = extraBalls });
        manager.conditions.Add(new ConditionToTutorial { condition = ConditionType.Spinning, tutorial = spinning });
        manager.conditions.Add(new ConditionToTutorial { condition = ConditionType.Infected, tutorial = infected });
        manager.conditions.Add(new ConditionToTutorial { condition = ConditionType.Burning, tutorial = burning });
        // The manager finds the popup through this static seam, so the fake is put there before
        // any test body runs.
        QRXSeam<INewBrickPopupUI>.instance = popups;
    }

    public void Dispose() => world.Dispose();

    private static VTLTutorialDefinition Tutorial(string name) => new() { name = name, headerText = name, description = "KEY_" + name };

    /// <summary>
    /// The three flags hide the tutorial fields of the same names inside this method.
    /// </summary>
    private BrickEntity Brick(BrickVizSO kind, bool spinning = false, bool infected = false, bool burning = false)
    {
        var b = world.Brick(0.5f, 5.5f, 3, kind);
        b.conditions.isSpinning = spinning;
        b.conditions.isInfected = infected;
        b.conditions.isBurning = burning;
        return b;
    }

    /// <summary>
    /// Reads the lists the way a save would hold them. The fallback "?" shows up if a key was never
    /// written, which an empty list would not reveal.
    /// </summary>
    private (string bricks, string conditions) Saved()
    {
        var store = new QRXDictionaryStorage();
        manager.SaveMyData(store);
        return (store.GetString(KEY_ENCOUNTERED_BRICKS, "?"), store.GetString(KEY_ENCOUNTERED_CONDITIONS, "?"));
    }

    [Fact]
    public void ThreeBricksOfANewKind_QueueOneTutorial_AndMarkTheWholeGroupAsMet()
    {
        // The first brick marks every kind of its group as met, which is why the other triangle
        // below queues nothing although it was never registered itself.
        manager.RegisterBrick(Brick(triLL, spinning: true));
        manager.RegisterBrick(Brick(triUL));
        manager.RegisterBrick(Brick(triLL));
        Assert.Equal(new[] { triangles }, manager.tutorialsToShow);
        Assert.Equal(new[] { "Brick_TriangularLL", "Brick_TriangularUL" }, manager.encounteredBricks);
        // The brick that brought the new kind is not looked at for its conditions.
        Assert.Empty(manager.encounteredBrickConditions);
        Assert.True(manager.EncounteredBrick(triUL));
        Assert.False(manager.WatchingForBrick(triUL));
    }

    [Fact]
    public void ANewCondition_IsQueuedOnce_HoweverManyBricksCarryIt()
    {
        manager.RegisterBrick(Brick(world.Square, spinning: true));
        manager.RegisterBrick(Brick(world.Square, spinning: true));
        Assert.Equal(new[] { spinning }, manager.tutorialsToShow);
        // Conditions are stored by number, and Spinning is 3.
        Assert.Equal("[3]", Saved().conditions);
    }

    [Fact]
    public void ABrickWithANewAndAMetCondition_QueuesBothInOrder_ButStoresTheMetOneOnce()
    {
        manager.RegisterBrick(Brick(world.Square, infected: true));
        // Emptying the queue stands for the tutorial having been shown; the condition remains
        // marked as met.
        manager.tutorialsToShow.Clear();
        Assert.Equal("[2]", Saved().conditions);

        // One new condition is enough to queue the tutorials of all the brick's conditions, so
        // infected comes up again. The stored list only gains Burning, 0, behind the 2 for
        // Infected.
        manager.RegisterBrick(Brick(world.Square, infected: true, burning: true));
        Assert.Equal(new[] { infected, burning }, manager.tutorialsToShow);
        Assert.Equal("[2,0]", Saved().conditions);
    }

    [Fact]
    public void QueuedTutorialsShowOneAtATime_TheNextWhenThePopupIsDismissed()
    {
        manager.RegisterBrick(Brick(triLL));
        manager.RegisterBrick(Brick(world.ExtraBall));
        manager.ExplainNewBrick();
        Assert.Equal(new[] { triangles }, popups.shown);
        // Leaving the popup by exit does not stop the sequence: the second tutorial appears
        // without another call to ExplainNewBrick.
        popups.DismissTop(isExit: true);
        Assert.Equal(new[] { triangles, extraBalls }, popups.shown);
        popups.DismissTop();
        // The last dismissal empties the queue and shows nothing more.
        Assert.Empty(manager.tutorialsToShow);
        Assert.Equal(2, popups.shown.Count);
    }

    [Fact]
    public void Disabled_NothingIsQueuedShownOrMarked_ButTheStoredListsStillSaveAndLoad()
    {
        var store = new QRXDictionaryStorage();
        store.SetString(KEY_ENCOUNTERED_BRICKS, "[\"Brick_ExtraBall1\"]");
        store.SetString(KEY_ENCOUNTERED_CONDITIONS, "[3,0]");
        // Switched off before loading, so the test also shows that loading ignores the switch.
        // Otherwise the next save would wipe the player's stored progress.
        manager.enabled = false;
        manager.LoadMyData(store);
        manager.RegisterBrick(Brick(triLL, spinning: true));
        manager.RegisterBrick(Brick(world.Square, infected: true));
        manager.ExplainNewBrick();
        Assert.Empty(manager.tutorialsToShow);
        Assert.Empty(popups.shown);
        Assert.Equal(("[\"Brick_ExtraBall1\"]", "[3,0]"), Saved());
    }

    [Theory]
    [InlineData(null, null, 0, 0)]
    [InlineData("", "", 0, 0)]
    [InlineData("[\"Brick_TriangularLL\",\"Brick_ExtraBall1\"]", "[3,0]", 2, 2)]
    [InlineData("not json", "{\"a\":1}", 0, 0)]
    public void StoredListsLoad_MissingEmptyOrUnreadableAsEmpty(string? bricks, string? conditions, int brickCount, int conditionCount)
    {
        var store = new QRXDictionaryStorage();
        if (bricks is not null) store.SetString(KEY_ENCOUNTERED_BRICKS, bricks);
        if (conditions is not null) store.SetString(KEY_ENCOUNTERED_CONDITIONS, conditions);
        // Loading must replace the lists: if it added to them, this entry would raise the brick
        // count by one in every case.
        manager.encounteredBricks.Add("stale");
        manager.LoadMyData(store);
        Assert.Equal(brickCount, manager.encounteredBricks.Count);
        Assert.Equal(conditionCount, manager.encounteredBrickConditions.Count);
        // The unreadable case fails in both ways, with text that is not JSON and with an object
        // where an array belongs. Only this case may log; a list that was never stored is normal
        // for a new player.
        bool unreadable = bricks == "not json";
        Assert.Equal(unreadable, world.Errors.Any(e => e.Contains("cannot be read")));
    }

    [Fact]
    public void TheSavedFormIsAJsonArrayOfNamesAndOfConditionNumbers()
    {
        manager.RegisterBrick(Brick(world.Square, spinning: true));
        manager.RegisterBrick(Brick(world.Square, burning: true));
        manager.RegisterBrick(Brick(world.ExtraBall));
        // Conditions appear in the order they were met, Spinning 3 before Burning 0, not sorted.
        // The square is missing because no group watches for it.
        Assert.Equal(("[\"Brick_ExtraBall1\"]", "[3,0]"), Saved());
    }

    [Fact]
    public void AMissingTutorial_IsLoggedAndSkipped_InsteadOfStoppingTheStage()
    {
        // Three faults are set up: a condition without an entry, an entry whose number is no
        // defined condition, and a group without a tutorial.
        manager.conditions.RemoveAll(c => c.condition == ConditionType.Burning);
        manager.conditions.Add(new ConditionToTutorial { condition = (ConditionType)7, tutorial = burning });
        manager.brickGroups[1].tutorial = null;

        manager.RegisterBrick(Brick(world.ExtraBall));
        manager.RegisterBrick(Brick(world.Square, infected: true, burning: true));
        manager.RegisterBrick(Brick(world.Square));

        Assert.Equal(new[] { infected }, manager.tutorialsToShow);
        // Burning is not marked as met, since nothing could be shown for it. The infected tutorial
        // on the same brick is still queued.
        Assert.Equal(new[] { ConditionType.Infected }, manager.encounteredBrickConditions);
        Assert.Contains(world.Errors, e => e.Contains("No Tutorial Found For: Brick_ExtraBall1"));
        Assert.Contains(world.Errors, e => e.Contains("No Tutorial Found For: Burning"));
        // No brick carries a condition 7; the message comes from the faulty entry itself.
        Assert.Contains(world.Errors, e => e.Contains("Invalid Condition Detected: 7"));
    }

    [Fact]
    public void TheAuthoredTutorialsCoverEveryConditionAndNameRealBrickKinds()
    {
        using var content = new HeadlessHost();
        var authored = NewBrickPopupManager.CreateFromContent();
        // Both sides are sorted, so the authored order is free, but a missing condition or one
        // entered twice makes the test fail.
        Assert.Equal(Enum.GetValues<ConditionType>().OrderBy(c => c), authored.conditions.Select(c => c.condition).OrderBy(c => c));
        Assert.All(authored.conditions, c => Assert.NotNull(c.tutorial));
        Assert.Contains(authored.brickGroups, g => g.bricks.Any(b => b.name == "Brick_TriangularLL"));
        Assert.All(authored.brickGroups, g => Assert.NotNull(g.tutorial));
    }
}

/// <summary>The floating encouragement texts of a volley.</summary>
public sealed class EncouragementTests : IDisposable
{
    private readonly PlayfieldFixture world = new();
    private readonly VTLEncouragementManager manager;

    /// <summary>
    /// The text template is inactive and not a child of the manager, so Texts does not count it.
    /// The manager's fields are filled before the first step of the host, so start-up work done in
    /// that step finds them set.
    /// </summary>
    public EncouragementTests()
    {
        var go = new GameObject("Encouragement");
        var area = go.AddComponent<BoxCollider2D>();
        area.enabled = false;
        var template = new GameObject("Text");
        template.SetActive(false);
        var text = template.AddComponent<WorldText>();
        var effect = template.AddComponent<BrickPopupTextEffect>();
        effect.textComponent = text;
        effect.animationDuration = 1f;
        manager = go.AddComponent<VTLEncouragementManager>();
        manager.spawnArea = area;
        manager.encouragementTextTemplate = effect;
        manager.numBricksPerEncouragment = 5;
        world.Host.Step();
    }

    public void Dispose() => world.Dispose();

    /// <summary>
    /// Testing c itself leaves out children the engine has already destroyed.
    /// </summary>
    private int Texts() => manager.transform.Children.Count(c => c && c.gameObject.GetComponent<BrickPopupTextEffect>() is not null);

    [Fact]
    public void TwelveBricksInOneVolley_WithFivePerText_GiveTwoTexts_AndTheRemainderIsDroppedAtTheNextShot()
    {
        for (int i = 0; i < 12; i++) manager.OnBrickDestroyed();
        Assert.Equal(2, Texts());
        // 12 bricks make two full groups of five, and the counter holds the 2 left over.
        Assert.Equal(2, manager.numBricksDestroyed);
        manager.ResetBricksDestroyed();
        // With the remainder kept, 2 + 4 = 6 would pass five and give a third text; after the
        // reset, 4 is not enough.
        for (int i = 0; i < 4; i++) manager.OnBrickDestroyed();
        Assert.Equal(2, Texts());
    }

    [Fact]
    public void TheMessagesAreTheEighteenKeysInOrder_InTheCurrentLanguage()
    {
        Assert.Equal(18, manager.encouragementMessages.Count);
        Assert.Equal(new[] { "Incredible!", "Awesome!", "Well done!" },
            new[] { manager.encouragementMessages[0], manager.encouragementMessages[6], manager.encouragementMessages[17] });
        Assert.Equal(LocKey.POPUP_TEXT_MID_0, VTLEncouragementManager.MessageKeys[6]);

        // The table translates a single key, so one manager can show both a translated message and
        // the fallback to English.
        var french = new LocalizationLanguageAsset { language = "FR", keys = { (int)LocKey.POPUP_TEXT_MID_0 }, translations = { "Génial !" } };
        french.BuildMap();
        world.Host.Runtime.Resources.Register("Localization/FR", french);
        QRXLocalization.SetLanguage("FR");
        // The test needs a new manager, created after the language change, to see the messages in
        // French.
        var other = new GameObject("Other").AddComponent<VTLEncouragementManager>();
        world.Host.Step();
        Assert.Equal("Génial !", other.encouragementMessages[6]);
        Assert.Equal("Incredible!", other.encouragementMessages[0]); // not in that table: English
    }

    [Fact]
    public void TextsAppearInsideTheAreaOverTheGrid_WhichStartsOneCellAboveTheManager()
    {
        manager.transform.Position = new Vector3(0f, 2f, 0f);
        manager.InitializeSpawnArea();
        Assert.Equal(new Vector2(10 - 2, 3), manager.spawnArea!.Size);
        // The area is 3 high around a centre 2.5 above the manager, so it spans 1 to 4 above it.
        // Its width is the ten columns less one cell at either side, -4 to 4.
        Assert.Equal(new Vector2(0, 2.5f), manager.spawnArea.Offset);
        // Places and messages are drawn at random, so many texts are spawned to try the edges and
        // the long messages.
        for (int i = 0; i < 40; i++) manager.SpawnText();
        foreach (Transform child in manager.transform.Children)
        {
            var p = child.Position;
            Assert.InRange(p.X, -4f, 4f);
            Assert.InRange(p.Y, 2f + 1f, 2f + 4f);
            // Long texts stay within the field's width (the area and its margins), not only their centres.
            float halfWidth = child.GetComponent<BrickPopupTextEffect>()!.FullSize.X / 2f;
            Assert.True(MathF.Abs(p.X) + halfWidth <= 5f + 1e-4f, $"A text reaches past the field's side at x {p.X}.");
        }
    }

    /// <summary>
    /// Three texts drawn at the very same place (the same seed each time) are moved apart so that none covers
    /// another, and the moving draws no random number beyond the place's and the message's own.
    /// </summary>
    [Fact]
    public void TextsShowingAtOnceDoNotCoverEachOther_AndTheirPlacingDrawsNoExtraRandomNumbers()
    {
        manager.InitializeSpawnArea();
        // The random source is shared by all playfield code, so it is put back even if a spawn
        // throws.
        var saved = PlayfieldRandom.Source;
        var nextDraws = new List<float>();
        try
        {
            // The first text has nothing to avoid; the next two, drawn at its place, must move.
            for (int i = 0; i < 3; i++)
            {
                // The same seed gives every text the same place and message, which forces the
                // collision. The value drawn after each spawn then shows how many numbers the
                // spawn used: one extra draw while moving a text would change it.
                PlayfieldRandom.Source = new Random(7);
                manager.SpawnText();
                nextDraws.Add(PlayfieldRandom.Value());
            }
        }
        finally { PlayfieldRandom.Source = saved; }
        Assert.All(nextDraws, d => Assert.Equal(nextDraws[0], d));
        var texts = manager.transform.Children.Select(c => c.GetComponent<BrickPopupTextEffect>()!).ToList();
        Assert.Equal(3, texts.Count);
        for (int i = 0; i < texts.Count; i++)
            for (int j = i + 1; j < texts.Count; j++)
            {
                var (a, b) = (texts[i].transform.Position, texts[j].transform.Position);
                // Two centred boxes overlap only if their centres are closer than half the summed
                // sizes on both axes, so being apart on one axis is enough.
                var reach = (texts[i].FullSize + texts[j].FullSize) / 2f;
                // Boxes without size never overlap, so the next check would pass without testing
                // anything.
                Assert.True(reach.Y > 0f, "The texts have no size.");
                Assert.False(MathF.Abs(a.X - b.X) < reach.X && MathF.Abs(a.Y - b.Y) < reach.Y, $"Texts {i} and {j} overlap.");
            }
    }

    [Fact]
    public void AFloatingTextGrowsAndFadesWithItsCurve_PlaysItsSoundOnce_AndIsDestroyedAtTheEnd()
    {
        var host = world.Host;
        var go = new GameObject("Managers");
        go.AddComponent<QRXTweenManager>();
        var sounds = new CountingSounds();
        QRXSeam<IEncouragementSounds>.instance = sounds;
        // The curve rises from 0 to 1 at half time and falls back to 0, which gives the peak and
        // the shrinking checked at the end.
        manager.encouragementTextTemplate!.opacityCurve = new AnimationCurve(new Keyframe(0, 0), new Keyframe(0.5f, 1), new Keyframe(1, 0));
        // The base scale of 2 is divided out again when the scale is sampled, so the samples are
        // the curve's own values from 0 to 1.
        manager.encouragementTextTemplate.baseAnimationScale = new Vector3(2, 2, 1);
        manager.SpawnText();
        var text = manager.transform.Children.Single().GetComponent<BrickPopupTextEffect>()!;

        var values = new List<float>();
        // 80 frames of 1/60 s are about 1.33 s, longer than the animation's 1 s, so the text must
        // be gone before the loop runs out.
        for (int i = 0; i < 80 && text; i++)
        {
            QRXTweenManager.instance!.DoUpdate(new QRXTimeVals(1f / 60f, 1f / 60f));
            host.Step();
            // The step just made may have destroyed the text, so its scale is read only while it
            // still exists.
            if (text) values.Add(text.transform.LocalScale.X / 2f);
        }
        Assert.False(text);
        Assert.True(values.Max() > 0.95f, "The text never reached its full size.");
        Assert.True(values[^1] < 0.1f, "The text did not shrink again at the end.");
        Assert.Equal(1, sounds.asked);
    }

    private sealed class CountingSounds : IEncouragementSounds
    {
        public int asked;
        /// <summary>
        /// Every read counts as one request for the sound. The null result means there is nothing
        /// to play, and the text has to cope with that.
        /// </summary>
        public QRXAudioHook? goalsConfettiBurstSmall { get { asked++; return null; } }
    }
}
