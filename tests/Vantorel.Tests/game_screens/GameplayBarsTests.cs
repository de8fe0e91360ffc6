/*
 * Checks the header, the borders and input area round the board, and the footer, mostly inside a
 * fully started game. Start boots that game and hands out the UI manager with its two bars. Tests
 * then set game state directly (score data, wallet, stock, level index), call a controller and
 * read the result from the element set on display, not from the controller. Animations need the
 * host to be stepped before their end state can be read. The meter's arithmetic, the number format
 * and the underlay colour are checked through static functions, some without starting the game.
 */
using System.Globalization;
using System.Numerics;
using Vantorel.Ads;
using Vantorel.Core;
using Vantorel.Engine;
using Vantorel.Engine.UI;
using Vantorel.Game.Playfield;
using Vantorel.Game.Powerups;
using Vantorel.Game.Progress;
using Vantorel.Game.Screens;
using Vantorel.Game.Shell;
using Vantorel.Services;
using Vantorel.Standard;
using Vantorel.UI;

namespace Vantorel.Tests.GameScreens;

/// <summary>The gameplay header, the play-area layout and touch tests, and the footer, in the program's world.</summary>
public sealed class GameplayBarsTests : InstalledGameTest
{
    /// <summary>
    /// Boots the game and steps five frames so that the bars exist and are laid out before a test
    /// touches them. A test that needs another window shape has to resize the host before calling
    /// this, as the window-shape test does.
    /// </summary>
    private (VTLUIManager ui, VTLGameScreenHeaderController header, OrbalonGameScreenFooterController footer) Start()
    {
        world.StartAsTheProgramDoes();
        var ui = Assert.IsType<VTLUIManager>(QRXUIManager.instance);
        Assert.NotNull(StageController.Instance); // a new player starts on level 0
        host.StepFrames(5);
        return (ui, ui.gameplayHeader!, ui.gameplayFooter!);
    }

    /// <summary>Thresholds 100, 200, 300 (the stage's overrides) and an end buffer of 100.</summary>
    private static void Thresholds(VTLGameScreenHeaderController header)
    {
        // With these overrides the meter is 300 + 100 = 400 points long, so while the markers are
        // not spread a score of s fills s / 400.
        var d = VTLGameLogic.instance!.score.currentScoreData;
        (d.starScore1Override, d.starScore2Override, d.starScore3Override) = (100, 200, 300);
        header.scoreMeterEndBufferPoints = 100;
    }

    // ----- the header -----

    [Fact]
    public void TheStarMarkersSitAtTheirThresholds_AndAScoreFillsTheMeterWithItsStars()
    {
        var (_, header, _) = Start();
        Thresholds(header);
        header.UpdateScoreMeterStarPositions();
        var set = header.currentElement!;
        // 100, 200 and 300 over 400 points give 0.25, 0.5 and 0.75. Equal minimum and maximum
        // anchors pin each marker to a point instead of stretching it.
        Assert.Equal(new[] { 0.25f, 0.5f, 0.75f }, set.starContainers.Select(c => c!.anchorMin.X));
        Assert.Equal(set.starContainers.Select(c => c!.anchorMin.X), set.starContainers.Select(c => c!.anchorMax.X));

        header.SetScoreMeterValue(150);
        // 150 / 400 = 0.375, which is past the first marker at 0.25 and short of the second at
        // 0.5, so just the first star is lit.
        Assert.Equal(0.375f, set.meterFillImage!.fillAmount, 4);
        Assert.Equal(new[] { true, false, false }, set.starImages.Select(i => i!.gameObject.ActiveSelf));
        Assert.Equal("150", set.scoreText!.text);
    }

    /// <summary>
    /// Close thresholds (280 and 300 of a 400-point meter: markers at 0.7 and 0.75) are moved apart to the marker
    /// spacing, the last kept short of the meter's end; the fill runs in step, reaching each marker as its star is earned
    /// (for 100, 280, 300: 0.625 at 280, 0.75 at 290, 0.875 at 300).
    /// </summary>
    [Theory]
    [InlineData(100, 280, 300, 0.25f, 0.625f, 0.875f)]
    [InlineData(250, 260, 270, 0.375f, 0.625f, 0.875f)] // all three close: the first moves back too
    [InlineData(0, 0, 0, 0f, 0.25f, 0.5f)] // all at 0: spread from the start
    public void CloseThresholds_SpreadTheMarkers_AndTheFillReachesEachAsItsStarIsEarned(int t1, int t2, int t3, float p1, float p2, float p3)
    {
        int[] t = { t1, t2, t3 };
        // In these rows neighbours end up at least 0.25 apart and the last marker no further than
        // 0.875. For 250, 260, 270 the plain shares of 370 points would be about 0.68, 0.70 and
        // 0.73, so the last moves up to 0.875 and the others are set back from it to 0.625 and
        // 0.375.
        var positions = VTLGameScreenHeaderController.StarPositions(t, 100);
        Assert.Equal(new[] { p1, p2, p3 }, positions.Select(p => MathF.Round(p, 4)));
        for (int i = 0; i < 3; i++)
        {
            // The fill has to reach the marker exactly when the star is earned; the 1e-4 allows
            // for float rounding.
            Assert.True(VTLGameScreenHeaderController.Fill(t[i], t, 100) >= positions[i] - 1e-4f, $"At threshold {i + 1} the fill is short of its marker.");
            // One point less must leave the fill short of the marker. A threshold of 0 is left
            // out, since its marker may sit at 0 and no fill lies below that.
            if (t[i] > 0) Assert.True(VTLGameScreenHeaderController.Fill(t[i] - 1, t, 100) < positions[i], $"Below threshold {i + 1} the fill is at its marker.");
        }
        Assert.Equal(1f, VTLGameScreenHeaderController.Fill(t3 + 100, t, 100));
        // 290 is midway between the thresholds 280 and 300, so the fill is midway between their
        // markers: (0.625 + 0.875) / 2 = 0.75.
        if (t1 == 100) Assert.Equal(0.75f, VTLGameScreenHeaderController.Fill(290, t, 100), 4);
        // Past the last marker the fill runs evenly over the buffer to 1, so half the buffer gives
        // the midpoint: from 0.875 that is 0.9375, from 0.5 it is 0.75.
        Assert.Equal((positions[2] + 1f) / 2f, VTLGameScreenHeaderController.Fill(t3 + 50, t, 100), 4);
    }

    /// <summary>
    /// In both rows the last threshold and the buffer add up to 0, in the second by cancelling out
    /// (-50 + 50), so testing for zero inputs alone would not be enough. The score of 40 is
    /// positive to show that the meter's length decides here, not the score.
    /// </summary>
    [Theory]
    [InlineData(0, 0)] // a threshold + buffer of 0 fills 0 (it used to divide by zero)
    [InlineData(-50, 50)]
    public void AMeterOfNoLength_FillsNothing(int third, int buffer) =>
        Assert.Equal(0f, VTLGameScreenHeaderController.Fill(40, new[] { 0, 0, third }, buffer));

    [Fact]
    public void FromAScoreOf190To210_TheSecondStarsCelebrationStartsAtHalfTheTween()
    {
        var (_, header, _) = Start();
        Thresholds(header);
        // The arguments are the score before, the score after, the delay and the duration in
        // seconds.
        var tween = header.GetScoreMeterTween(190, 210, 0f, 0.15f)!;
        // A star's celebration is a sequence nested in the count's own sequence, so filtering by
        // the sequence type leaves out the plain count tweeners.
        var celebrations = tween.tweenSequence!.sequenceTweeners.OfType<QRXSequenceTweener>().ToList();
        var star = Assert.Single(celebrations);
        // 200 lies (200 - 190) / (210 - 190) = 0.5 of the way, and 0.5 * 0.15 s = 0.075 s. There
        // is one celebration because 200 is the one threshold between 190 and 210.
        Assert.Equal(0.075f, star.delay, 4);
        Assert.Equal(0.5f, VTLGameScreenHeaderController.CelebrationShare(200, 190, 210));
        // A count that does not move has no length to divide by; its share is defined as 0.
        Assert.Equal(0f, VTLGameScreenHeaderController.CelebrationShare(200, 200, 200));
    }

    /// <summary>Counts as (frame, from score, to score): none earns a star (thresholds 100, 200, 300).</summary>
    public static TheoryData<string, int[]> CountsWithoutAStar => new()
    {
        { "one count up", new[] { 0, 10, 40 } },
        { "a count down", new[] { 0, 60, 35 } },
        { "counts overlapping, as bricks break in a row", new[] { 0, 10, 25, 2, 25, 45, 3, 45, 70 } },
        { "a count, then another once the first is done", new[] { 0, 10, 30, 40, 30, 55 } },
    };

    /// <summary>
    /// The count at a brick broken that earns no star runs from kept tweeners: frame by frame it shows the number, the
    /// fill and the number's pulse of the sequence it stands for, the first time and again with the kept ones.
    /// </summary>
    [Theory]
    [MemberData(nameof(CountsWithoutAStar))]
    public void ACountThatEarnsNoStar_ShowsWhatItsSequenceShows_FrameByFrame_AndAgainFromTheKeptCounts(string what, int[] counts)
    {
        var (_, header, _) = Start();
        Thresholds(header);
        var set = header.currentElement!;
        var score = VTLGameLogic.instance!.score.currentScoreData;
        // Plays the same schedule of counts from a meter at 0 and writes down what is shown after
        // each of 60 frames. With kept set it goes through the path the game uses when a brick
        // breaks; otherwise it builds a fresh sequence for each count.
        List<string> Record(bool kept)
        {
            header.SetScoreMeterValue(0);
            var frames = new List<string>();
            for (int frame = 0; frame < 60; frame++)
            {
                // The counts come in threes: the frame to start at, the score before, the score
                // after. A later triple may start while an earlier count still runs.
                for (int i = 0; i < counts.Length; i += 3)
                {
                    if (counts[i] != frame) continue;
                    int from = counts[i + 1], to = counts[i + 2];
                    if (kept)
                    {
                        // AnimateScoreMeterUpdates is given just the old score and takes the new
                        // one from the score data, so the total has to be set before the call.
                        score.currentTotalScore = to;
                        header.AnimateScoreMeterUpdates(from);
                    }
                    else header.GetScoreMeterTween(from, to, 0f, VTLGameScreenHeaderController.ScoreTweenDuration)!.Start();
                }
                host.StepFrames(1);
                // One string holds all three displayed values, rounded to four decimals and
                // formatted independently of the machine's culture, so two runs can be compared as
                // lists.
                frames.Add(FormattableString.Invariant($"{set.scoreText!.text} {set.meterFillImage!.fillAmount:0.0000} {set.scoreText.transform.LocalScale.X:0.0000}"));
            }
            return frames;
        }

        // The freshly built sequences give the reference. The kept path is then recorded twice,
        // because a tweener that carried state over from its first use would differ only in the
        // second recording.
        var sequence = Record(kept: false);
        Assert.Equal(sequence, Record(kept: true));
        Assert.Equal(sequence, Record(kept: true));
        // Guards against a hollow pass: if nothing moved, all the recordings would be equal too.
        Assert.True(sequence.Distinct().Count() > 5, what);
    }

    /// <summary>
    /// French groups digits with the narrow no-break space U+202F, written as an escape because it
    /// looks like an ordinary space in source.
    /// </summary>
    [Theory]
    [InlineData("EN", "12,345")]
    [InlineData("DE", "12.345")]
    [InlineData("FR", "12\u202F345")]
    public void TheScoreReadsWithTheGroupSeparatorsOfTheLanguage(string language, string expected) =>
        Assert.Equal(expected, VTLGameScreenHeaderController.FormatScore(12345, QRXLocalization.CultureFor(language, false, null)));

    [Fact]
    public void OutsideAGameInProgress_TheCountersRead0()
    {
        var (_, header, _) = Start();
        // Clearing the flag while the stage still holds bricks shows that the 0 comes from the
        // flag and not from the counts.
        VTLGameLogic.instance!.isGameInProgress = false;
        header.UpdateBricksRemainingValue();
        header.UpdateLinesRemainingValue();
        Assert.Equal(("0", "0"), (header.currentElement!.bricksRemainingText!.text, header.currentElement.linesRemainingText!.text));
        VTLGameLogic.instance.isGameInProgress = true;
        header.UpdateBricksRemainingValue();
        Assert.Equal(VTLGameEngine.GetRemainingBrickCount().ToString(CultureInfo.InvariantCulture), header.currentElement.bricksRemainingText.text);
        // If the engine's own count were 0, the zero read earlier would prove nothing.
        Assert.NotEqual("0", header.currentElement.bricksRemainingText.text);
    }

    [Fact]
    public void TheHeaderButtons_OpenTheSettingsAndTheBallShopThroughTheirShowOperations()
    {
        var (ui, header, _) = Start();
        header.GetButton(HNZHeaderElements.HeaderButton.Left)!.onClick.Invoke();
        ui.DismissAllViewsImmediately(); // a displayed view blocks the header's buttons
        header.GetButton(HNZHeaderElements.HeaderButton.MidLeft)!.onClick.Invoke();
        // Each went through its show operation: the popup was shown, or reported as not available yet.
        Assert.True(ui.settingsMenuController is not null || host.Runtime.Log.Any(r => r.Message.Contains("\"SettingsInGame\"")));
        Assert.True(ui.ballShopController is not null || host.Runtime.Log.Any(r => r.Message.Contains("\"BallShop\"")));
    }

    [Fact]
    public void ADoubleFirstUpdate_LeavesOneSubscriptionPerEvent()
    {
        var (ui, header, _) = Start();
        var ads = QRXAdManager.instance!;
        // Counts are taken once the started game has run its first frames, so the two calls below
        // are repeats.
        int blocked = ui.onViewBlocked.listenerCount, popped = ui.onLastViewPopped.listenerCount, banner = ads.onBannerAdReady.listenerCount;
        // With no listener at all the comparison at the end would hold trivially, so at least one
        // must be there first.
        Assert.True(ui.onViewBlocked.listenerCount >= 1 && ads.onBannerAdReady.listenerCount >= 1);
        header.DoFirstUpdate();
        header.DoFirstUpdate();
        Assert.Equal((blocked, popped, banner), (ui.onViewBlocked.listenerCount, ui.onLastViewPopped.listenerCount, ads.onBannerAdReady.listenerCount));
    }

    // ----- the play area -----

    [Fact]
    public void ACameraAsWideAsTheBoard_HasNoBorders_AndAWiderOneHalfTheSpareWidthOnEachSide()
    {
        var (ui, _, _) = Start();
        // The arguments are the board's width and the camera's width; when equal, no width is
        // spare.
        ui.UpdateBorderSize(11f, 11f);
        Assert.False(ui.leftBorderImage!.enabled);
        Assert.Equal(Vector2.Zero, ui.gameAreaContainer!.sizeDelta);
        Assert.Equal(Vector2.Zero, ui.gameAreaContainerBackground!.sizeDelta);

        // The board takes 11 of 22, so half the canvas is spare. On a canvas 1000 wide each border
        // would be 250, and the game area, whose size is relative to its parent, would get -500.
        ui.UpdateBorderSize(11f, 22f);
        float canvasWidth = ui.gameAreaContainer.GetComponentInParent<Canvas>()!.rootCanvas.rectTransform.rect.Width;
        Assert.True(ui.leftBorderImage.enabled && ui.rightBorderImageGameplay!.enabled);
        Assert.Equal(canvasWidth * 0.5f * 0.5f, ui.leftBorderImage.rectTransform.sizeDelta.X, 2);
        Assert.Equal(-canvasWidth * 0.5f, ui.gameAreaContainer.sizeDelta.X, 2);
        Assert.Equal(-canvasWidth * 0.5f, ui.gameAreaContainerBackground.sizeDelta.X, 2);
    }

    /// <summary>
    /// Measures the box round the rectangle's four world corners, so the canvas's scaling is
    /// included, which sizeDelta would leave out. The transform must be a RectTransform or the cast
    /// throws.
    /// </summary>
    private static Vector2 PixelSize(Transform t)
    {
        var c = ((RectTransform)t).GetWorldCorners();
        return new Vector2(c.Max(p => p.X) - c.Min(p => p.X), c.Max(p => p.Y) - c.Min(p => p.Y));
    }

    /// <summary>
    /// At every window shape the bricks' counts and the bars' buttons stay readable (in a wide window the counts were
    /// about 6 pixels high), and the margins beside the field are filled rather than flat.
    /// </summary>
    [Theory]
    [InlineData(540, 960)]
    [InlineData(1000, 600)]
    [InlineData(400, 1200)]
    [InlineData(360, 640)]
    public void AtEveryWindowShape_TheCountsAndTheButtonsStayReadable_AndTheMarginsAreFilled(int width, int height)
    {
        // The resize comes before the start so that the game is laid out for this shape from its
        // first frame.
        host.Resize(width, height);
        var (ui, _, footer) = Start();
        host.StepFrames(5);

        float digits = 0f;
        // Reads the sizes from the frame's draw commands, so what is checked is the text as drawn.
        // Text made wholly of ASCII digits is taken as a count, and the tallest one is kept.
        foreach (var c in DrawingSystem.Current!.Frame.Commands)
        {
            if (c.Kind != DrawCommandKind.Text || c.Text is not { Length: > 0 } text || !text.All(char.IsAsciiDigit) || c.Font is null) continue;
            // The glyph box gives the height of the digit itself at the font size, without line
            // spacing; the command's vertical size then scales it to pixels.
            var (_, y0, _, y1) = c.Font.GlyphBox(text[0], c.FontSize);
            digits = MathF.Max(digits, (y1 - y0) * c.Size.Y);
        }
        Assert.True(digits >= 10f, $"the counts are {digits} pixels high at {width}x{height}");

        var buttons = footer.GetComponentsInChildren<VTLPowerupButton>().Select(b => PixelSize(b.transform)).ToList();
        Assert.NotEmpty(buttons);
        // The shorter side is compared, so a long but thin button would fail.
        Assert.All(buttons, b => Assert.True(Math.Min(b.X, b.Y) >= 32f, $"a power-up button is {b} at {width}x{height}"));
        var pause = ui.gameplayHeader!.currentElement!.GetButton(HNZHeaderElements.HeaderButton.Left)!;
        Assert.True(Math.Min(PixelSize(pause.transform).X, PixelSize(pause.transform).Y) >= 32f);

        if (ui.leftBorderImage!.enabled)
            Assert.All(new[] { ui.leftBorderImage, ui.rightBorderImage! }, b => Assert.NotNull(b.sprite));
        // The sprite check above is skipped when the borders are off, so the 1000 by 600 row must
        // show that they are on.
        if (width > height) Assert.True(ui.leftBorderImage.enabled, "a wide window's margins are not filled");
    }

    [Fact]
    public void AfterAResize_NoPointIsInTheInputRectangle_UntilTheNextLayout_AndInsetsScaleWithTheCanvasFactor()
    {
        var (ui, _, _) = Start();
        var centre = new Vector2(270f, 480f);
        Assert.True(ui.IsScreenPointWithinPlayfieldInputArea(centre));
        // The size is the one the window already has; the call alone has to empty the area, so
        // touches are refused until it is laid out again.
        ui.HandleScreenResize(540, 960);
        Assert.Equal(default, ui.playfieldInputArea);
        Assert.False(ui.IsScreenPointWithinPlayfieldInputArea(centre));

        // With no insets this gives the left edge to measure from. Subtracting it later leaves the
        // pixels that an inset of 100 canvas units takes up.
        ui.UpdatePlayfieldInputArea(0f, 0f, 0f, 0f);
        var plain = ui.playfieldInputArea;
        ui.UpdatePlayfieldInputArea(100f, 0f, 0f, 0f);
        float small = ui.playfieldInputArea.X - plain.X;
        Assert.True(small > 0f);
        host.Resize(1080, 1920); // twice the pixels: the root canvas's factor doubles
        host.StepFrames(3);
        ui.UpdatePlayfieldInputArea(0f, 0f, 0f, 0f);
        plain = ui.playfieldInputArea;
        ui.UpdatePlayfieldInputArea(100f, 0f, 0f, 0f);
        // The same 100 units must take twice the pixels once the window is twice as large; an
        // inset applied in raw pixels would give the same distance both times.
        Assert.Equal(2f * small, ui.playfieldInputArea.X - plain.X, 2);
    }

    [Fact]
    public void TouchesOnTheHeaderAndTheFooterAreBlocked_TouchesOnTheFieldAreNot()
    {
        var (ui, _, _) = Start();
        // Screen y grows upwards: 940 of 960 is on the header at the top, and 20 is on the footer
        // at the bottom.
        Assert.True(ui.IsScreenPointBlockedByHeader(new Vector2(270f, 940f)));
        Assert.True(ui.IsScreenPointBlockedByUI(new Vector2(270f, 20f)));
        Assert.True(ui.IsScreenPointBlockedByButtons(ui.gameplayHeader!.GetButton(HNZHeaderElements.HeaderButton.Left)!.GetComponent<RectTransform>()!.WorldRect.Center));
        var field = new Vector2(270f, 480f);
        Assert.False(ui.IsScreenPointBlockedByUI(field));
        // The stage's own test for a blocked touch has to agree with the UI manager's for a point
        // on the field.
        Assert.False(StageController.Instance!.IsScreenPositionBlocked(field));
    }

    // ----- the footer -----

    [Fact]
    public void RepeatedShotInProgress_FlipsOnce_AndTheSidesEndTurned()
    {
        var (_, _, footer) = Start();
        var set = footer.currentlyDisplayedElement!;
        int before = set.flipCount;
        // Repeating the state the footer is already in must not start another flip, so five calls
        // add one to the count.
        for (int i = 0; i < 5; i++) footer.SetShotInProgress(true);
        Assert.Equal(before + 1, set.flipCount);
        host.StepSeconds(0.3);
        // A side at 90 degrees is edge-on and cannot be seen, while one at 0 faces the player.
        // During a shot the in-flight side shows, and once it ends the landed side is back.
        Assert.Equal((90f, 0f), (set.landedAngle, set.inFlightAngle));
        footer.SetShotInProgress(false);
        host.StepSeconds(0.3);
        Assert.Equal((0f, 90f), (set.landedAngle, set.inFlightAngle));
    }

    [Fact]
    public void BindingTheRecallAtEveryStageStart_LeavesOneListener()
    {
        var (_, _, footer) = Start();
        int recalls = 0;
        // If each binding were added to the last, the single click below would count three
        // recalls. The second action may be null.
        for (int i = 0; i < 3; i++) footer.BindActions(() => recalls++, null, () => { });
        footer.currentlyDisplayedElement!.buttonRecall!.onClick.Invoke();
        Assert.Equal(1, recalls);
    }

    [Theory]
    [InlineData(0, 10, false, false)] // no stock, too poor: disabled, price in the cannot-afford colour
    [InlineData(0, 100, true, true)]  // no stock, enough diamonds
    [InlineData(2, 0, true, false)]   // stock: usable whatever the balance
    public void TheUndoButton_FollowsItsStockAndTheBalance(int stock, int diamonds, bool interactable, bool affordable)
    {
        var (_, _, footer) = Start();
        var logic = VTLGameLogic.instance!;
        logic.levelIndex = 5;
        var wallet = logic.diamondWallet;
        // Empties the wallet first so that the balance is exactly the row's number; nothing is
        // added when that number is 0.
        wallet.RemoveDiamonds(wallet.DiamondAmount, "test", "test", false);
        if (diamonds > 0) wallet.AddRewardedDiamonds(diamonds, DiamondRewardSource.Debug, false);
        PowerUpManager.instance!.undo.amount = stock;
        // Stock and balance are set before this call because it is what refreshes the button from
        // them.
        footer.ShowUndoOnLayouts(true);
        var set = footer.currentlyDisplayedElement!;
        // The button is usable with stock or with enough diamonds. The rows place the price above
        // 10 and at no more than 100.
        Assert.Equal(interactable, set.buttonUseUndo!.interactable);
        Assert.Equal(interactable ? set.buttonUndoEnabledColor : set.buttonUndoDisabledColor, set.buttonUndoSprite!.color);
        // The price's colour follows the balance alone: with a stock of 2 and no diamonds the
        // button works while the price keeps the cannot-afford colour.
        Assert.Equal(affordable ? set.canAffordTextColor : set.cannotAffordTextColor, set.undoCostText!.color);
        Assert.Equal(stock == 0, set.undoPurchaseState!.ActiveSelf);
        Assert.Equal(stock > 0, set.amountBadge!.ActiveSelf);
    }

    /// <summary>
    /// A power-up that unlocks while its stage is on screen (the player reached its level) hides its "Level n" label
    /// and that label's shadow, which follows the label's own object and kept drawing it over the icon.
    /// </summary>
    [Fact]
    public void APowerupThatUnlocksMidStage_HidesItsLockLabelAndItsShadow()
    {
        Start();
        var progression = VTLProgressionManager.gameInstance!;
        var locked = UIObjectsIn<VTLPowerupButton>().First(b => VTLPowerupButton.Evaluate(PowerupOf(b)) == VTLPowerupButton.ButtonState.Locked);
        // The shadow is an object of its own, so hiding the label does not by itself hide the
        // shadow; both are checked for that reason.
        var shadow = locked.lockedText!.GetComponent<VTLTextShadow>()!.shadow!;
        Assert.True(shadow.gameObject.ActiveInHierarchy);
        // Level 1 starts at 0 XP, so level n starts at (n - 1) * XP_PER_LEVEL; unlocking at level
        // 4 would need three levels' worth.
        progression.currentXP = (PowerupOf(locked)!.GetUnlockLevel() - 1) * VTLProgressionManager.XP_PER_LEVEL;
        // No refresh is called by hand: the button has to notice the new level within two frames.
        host.StepFrames(2);
        Assert.False(locked.lockedText.gameObject.ActiveSelf);
        Assert.False(shadow.gameObject.ActiveInHierarchy);
        Assert.True(locked.powerupIcon!.gameObject.ActiveInHierarchy);
    }

    /// <summary>
    /// Two diamond spends in quick succession: the counter slides in and pulses, the second spend pulses again while
    /// the first pulse runs, the end of the cut-short first pulse does not slide it out, and the end of the last one does.
    /// </summary>
    [Fact]
    public void TwoQuickDiamondSpends_SlideTheCounterOutOnlyAfterTheLastPulse()
    {
        Start();
        var screen = Assert.IsType<BrickGameplayScreen>(VTLGameLogic.instance!.screenController!.brickGameplayScreen);
        var display = Assert.IsType<DiamondDisplay>(screen.inGameDiamondDisplay);
        Assert.False(display.isShowing);
        screen.PerformDiamondsSpentSequence();
        // The pulse begins after the slide in, so this waits for it instead of assuming a fixed
        // time.
        Assert.True(host.StepUntil(() => display.isPulsing, 100));
        host.StepSeconds(display.pulseAnimationDuration, 0.02); // half the first pulse
        screen.PerformDiamondsSpentSequence();
        // Also long enough for a slide out begun at the first pulse's end to have finished, so a
        // wrong one would show in isShowing. The second pulse must still be running here, which
        // needs slideInDuration + 0.1 to be less than pulseAnimationDuration.
        host.StepSeconds(display.pulseAnimationDuration + display.slideInDuration + 0.1, 0.02); // past the first pulse's end
        Assert.True(display.isShowing);
        Assert.True(display.isPulsing);
        Assert.True(host.StepUntil(() => !display.isPulsing, 200));
        host.StepSeconds(display.slideInDuration + 0.1, 0.02);
        Assert.False(display.isShowing);
    }

    /// <summary>
    /// Leaves out components whose object or a parent is inactive, such as those of a layout not on
    /// display.
    /// </summary>
    private static IEnumerable<T> UIObjectsIn<T>() where T : Component
        => GameObject.FindObjectsOfType<T>().Where(c => c.gameObject.ActiveInHierarchy);

    /// <summary>
    /// The button's configuration must be set. The result is null when no power-up answers to its
    /// type.
    /// </summary>
    private static BaseManualPowerup? PowerupOf(VTLPowerupButton button) => VTLPowerupButton.PowerupFor(button.configuration!.PowerupType);

    [Theory]
    [InlineData(5, 5)] // bought stock is kept (it used to be set to 1)
    [InlineData(0, 1)]
    public void OnTheFrontierStageThatUnlocksTheUndo_ARefreshTopsAnEmptyStockUpToOne(int stock, int expected)
    {
        var (_, _, footer) = Start();
        var logic = VTLGameLogic.instance!;
        var powerups = PowerUpManager.instance!;
        // Both indices are set to the same level: the stage being played is the furthest one
        // reached and also the one that unlocks the undo.
        logic.levelIndex = logic.highestUnlockedLevelIndex = powerups.undoUnlockLevel;
        powerups.undo.amount = stock;
        // The top-up happens inside this refresh. It raises 0 to 1 and leaves 5 alone, so it is a
        // minimum and not an assignment.
        footer.ShowUndoOnLayouts(true);
        Assert.Equal(expected, powerups.undo.amount);
    }

    [Theory]
    [InlineData(15, true)]
    [InlineData(14, false)]
    public void AStockAtTheCap_ShowsTheMaximumLook(int stock, bool max)
    {
        var (_, _, footer) = Start();
        VTLGameLogic.instance!.levelIndex = 5;
        PowerUpManager.instance!.undo.amount = stock;
        footer.ShowUndoOnLayouts(true);
        var set = footer.currentlyDisplayedElement!;
        // The two looks exclude each other and switch between 14 and 15; the number itself is
        // shown in both.
        Assert.Equal((max, !max), (set.maxQtyState!.ActiveSelf, set.defaultQtyState!.ActiveSelf));
        Assert.Equal(stock.ToString(CultureInfo.InvariantCulture), set.undoAmountText!.text);
    }

    [Theory]
    [InlineData("2x")]
    [InlineData("3x")]
    public void TheFastForwardLabel_PopsUpWithTheSpeed_AndGoesAgain(string label)
    {
        var (_, _, footer) = Start();
        var set = footer.currentlyDisplayedElement!;
        Assert.False(set.nextFastForwardText!.gameObject.ActiveSelf);
        footer.SetFastForwardDisplay(label);
        host.StepFrames(3);
        Assert.True(set.nextFastForwardText.gameObject.ActiveSelf);
        Assert.Equal(label, set.nextFastForwardText.text);
        // Long enough for the label to finish its run and hide itself, with no second call to the
        // footer.
        host.StepSeconds(1.5);
        Assert.False(set.nextFastForwardText.gameObject.ActiveSelf);
        // The colour goes 0.4 of the way to opaque black: 1 * 0.6 = 0.6, 0.5 * 0.6 = 0.3, and
        // alpha 0.5 + 0.4 * 0.5 = 0.7.
        var dark = OrbalonGameScreenFooterElements.UnderlayColor(new Color(1f, 0.5f, 0f, 0.5f), 0.4f);
        Assert.Equal((0.6f, 0.3f, 0f, 0.7f), (dark.R, dark.G, dark.B, dark.A), new ColourTolerance());
    }

    [Fact]
    public void ThePowerupRow_IsBuiltOnce_AndAPowerupInUseShowsSelectedInTheEquippedColours()
    {
        var (_, _, footer) = Start();
        var set = footer.currentlyDisplayedElement!;
        Assert.Equal(PowerUpManager.instance!.AvailablePowerupConfigurations().Count(), set.powerupButtons.Count);
        // The row was filled during the start, so populating it again must add no buttons.
        set.TryPopulate();
        Assert.Equal(6, set.powerupButtons.Count);
        Assert.StartsWith("PowerupButton:", set.powerupButtons[0].gameObject.Name);
        var spiny = set.powerupButtons.Single(b => b.configuration!.PowerupType == PowerupTypes.SpinyBall);
        spiny.powerup!.currentlyInUse = true;
        // The flag is set straight on the power-up, and one step lets the button pick it up and
        // change its state and colours.
        host.Step();
        Assert.Equal(VTLPowerupButton.ButtonState.Selected, spiny.buttonState);
        Assert.Equal(spiny.equippedColors.mainColor, spiny.fillImage!.color);
        Assert.Equal(spiny.powerup.UseAllowed(), spiny.button!.interactable);
        Assert.Same(spiny.transform, footer.GetPowerupButton(PowerupTypes.SpinyBall));
    }

    /// <summary>
    /// Compares colours component by component with a tolerance of 1e-4, since products such as 0.5
    /// * 0.6 need not be exact in floats.
    /// </summary>
    private sealed class ColourTolerance : IEqualityComparer<(float, float, float, float)>
    {
        public bool Equals((float, float, float, float) a, (float, float, float, float) b) =>
            MathF.Abs(a.Item1 - b.Item1) < 1e-4f && MathF.Abs(a.Item2 - b.Item2) < 1e-4f && MathF.Abs(a.Item3 - b.Item3) < 1e-4f && MathF.Abs(a.Item4 - b.Item4) < 1e-4f;
        /// <summary>
        /// Two values within tolerance count as equal but could hash differently, so one constant
        /// hash keeps equal values in the same bucket.
        /// </summary>
        public int GetHashCode((float, float, float, float) v) => 0;
    }
}
