/*
 * Runs the ball collection screen, the sale, the trial and the promotion through VTLUIManager, and
 * checks their cells, prices, frames and effect on the ball in play. The path is the same in most
 * tests: Start brings up the world, a Show call opens a popup, frames are stepped while it enters
 * or builds, and buttons are invoked through onClick. The shop builds its list over many frames,
 * so tests that need its cells wait until isBuilding is false. The choice of ball and the running
 * trial live in the shared ball manager, which is where the effect of a click is checked.
 */
using Vantorel.Core;
using Vantorel.Engine;
using Vantorel.Engine.UI;
using Vantorel.Game.Playfield;
using Vantorel.Game.Progress;
using Vantorel.Game.Screens;
using Vantorel.Game.Shell;
using Vantorel.Services;
using Vantorel.Tests.GameShell;

namespace Vantorel.Tests.GameScreens;

/// <summary>The ball collection screen and the three ball offers, in the program's world on a new player's first stage.</summary>
public sealed class BallShopTests : InstalledGameTest
{
    private VTLUIManager Start()
    {
        world.StartAsTheProgramDoes();
        return VTLUIManager.gameInstance!;
    }

    /// <summary>
    /// Looked up again at each use, because the instance exists only once Start has brought up the
    /// world.
    /// </summary>
    private static VTLBallManager Balls => (VTLBallManager)QRXSeam<IBallCollection>.instance!;

    /// <summary>A collection of copies of the first real skins, arriving at the level.</summary>
    private static BallCollectionSO Collection(int level, int count)
    {
        var real = BallShopConfigSO.LoadDefault()!.GetAllEntries();
        var collection = new BallCollectionSO();
        for (int i = 0; i < count; i++)
        {
            // The index wraps, so more entries can be asked for than there are real skins. Skins
            // may then repeat, but the ids stay distinct: level 5 with 7 entries gives L5_0 to
            // L5_6.
            var e = real[i % real.Count];
            collection.entries.Add(new BallCollectionEntrySO { stringBackedBallTemplate = e.stringBackedBallTemplate, unlockLevel = level, _ballId = $"L{level}_{i}", displayName = e.displayName });
        }
        return collection;
    }

    private VTLBallShopController OpenShop(VTLUIManager ui)
    {
        ui.ShowBallShopPopup();
        return Assert.IsType<VTLBallShopController>(ui.ballShopController);
    }

    [Fact]
    public void TheShop_ListsEverySkinUnderItsLevelHeader_WithTheBallInPlayEquipped()
    {
        var ui = Start();
        var shop = OpenShop(ui);
        var set = shop.currentlyDisplayedElement!;
        // The list is built over several frames. The limit of 300 frames turns a build that never
        // ends into a failed assertion instead of a hang.
        Assert.True(host.StepUntil(() => !set.isBuilding, 300));
        var headers = set.scrollContentTransform!.GetComponentsInChildren<VTLBallShopSectionHeader>().Select(h => h.headerText!.text).ToList();
        // The expected headers are formatted from the same localized text, so the check covers the
        // levels and their order without fixing the wording.
        Assert.Equal(new[] { 1, 3, 6, 10 }.Select(l => LocKey.VTL_BALLSHOP_SECTION_LEVEL_X.Format(l)), headers);
        Assert.Equal(24, set.allBallButtons.Count);
        host.StepFrames(3); // the background template loads
        Assert.All(set.allBallButtons, c => Assert.NotNull(c.ballImage!.sprite));
        // Nothing chosen yet: the default ball stands for the first starting skin.
        var equipped = Assert.Single(set.allBallButtons, c => c.currentButtonState == VTLBallShopButton.ButtonState.Equipped);
        Assert.Same(set.allBallButtons[0], equipped);
        Assert.Equal(equipped.equippedColors.outlineColor, equipped.outlineImage!.color);
        // Opening the shop stores the player's level at that moment in the ball manager.
        Assert.Equal(LevelOfPlayer(), Balls.levelWhenBallShopLastOpened);
    }

    private static int LevelOfPlayer() => VTLProgressionManager.gameInstance!.currentLevel;

    [Fact]
    public void SevenEntries_AppearAsThreeThreeAndOne_AfterTheWaits_AndAnEmptyCollectionIsSkipped()
    {
        var ui = Start();
        // The configuration has to be replaced before the shop opens, as opening starts the build.
        Balls.ballShopConfig = new BallShopConfigSO { ballCollections = { Collection(0, 2), new BallCollectionSO(), Collection(5, 7) } };
        var shop = OpenShop(ui);
        var set = shop.currentlyDisplayedElement!;
        var grids = new List<int>();
        var counts = new List<int>();
        for (int frame = 0; frame < 120 && set.isBuilding; frame++)
        {
            int n = set.allBallButtons.Count;
            // Records the number of cells only when it changes, so frames spent waiting leave no
            // entry.
            if (counts.Count == 0 || counts[^1] != n) counts.Add(n);
            host.Step();
        }
        // The loop ends before it can record the cells added by the last step, so the final count
        // is added here; Distinct drops it if it was already seen.
        counts.Add(set.allBallButtons.Count);
        // Two cells of the level-0 collection, then the seven in groups of three.
        Assert.Equal(new[] { 0, 2, 5, 8, 9 }, counts.Distinct());
        // The level-0 collection has no header; the empty one is skipped and the level-5 one still listed under its own.
        var headers = set.scrollContentTransform!.GetComponentsInChildren<VTLBallShopSectionHeader>().Select(h => h.headerText!.text).ToList();
        Assert.Equal(new[] { LocKey.VTL_BALLSHOP_SECTION_LEVEL_X.Format(5) }, headers);
        // One grid for each collection with entries, the one of two and the one of seven; the
        // empty collection leaves no grid behind.
        Assert.Equal(2, set.scrollContentTransform.GetComponentsInChildren<GridLayoutGroup>().Length);
    }

    [Fact]
    public void ClosingWhileTheListIsBuilt_EndsTheBuildCleanly_AndTheStageIsPausedOnlyWhileItIsUp()
    {
        var ui = Start();
        var stage = StageController.Instance!;
        Assert.False(stage.isPaused);
        var shop = OpenShop(ui);
        Assert.True(stage.isPaused);

        // During the entrance the close button and the back key do nothing.
        shop.currentlyDisplayedElement!.closeButton!.onClick.Invoke();
        // The back key reports itself as handled even though it closes nothing, so the press does
        // not pass on to whatever lies behind the popup.
        Assert.True(ui.OnAndroidBackButtonPressed());
        host.Step();
        Assert.True(ui.IsViewDisplayed(shop));
        Assert.False(shop.isDismissing);

        // Together with the step above this is 18 frames after opening. The number has to fall
        // after the entrance and before the list is complete; a change to either timing needs a
        // new number, and the isBuilding check catches a build that is already over.
        host.StepFrames(17); // the entrance has played; the list is still being built
        Assert.True(shop.currentlyDisplayedElement.isBuilding);
        shop.currentlyDisplayedElement.closeButton.onClick.Invoke();
        // The pause ends with the click itself, before the closing frames have run.
        Assert.False(stage.isPaused);
        host.StepFrames(60);
        Assert.False(ui.IsViewDisplayed());
        // The test still holds the reference, so this relies on the object's conversion to bool,
        // which gives false once the popup is gone.
        Assert.False(shop);
        Assert.Empty(world.Problems);
    }

    [Fact]
    public void EquippingASkin_MovesTheEquippedLook_AndTheNextVolleyFliesThatSkin()
    {
        var ui = Start();
        var shop = OpenShop(ui);
        var set = shop.currentlyDisplayedElement!;
        // Single below needs the complete list, since the wanted cell may not exist until the last
        // group is built.
        Assert.True(host.StepUntil(() => !set.isBuilding, 300));
        host.StepFrames(3);
        var ladybug = set.allBallButtons.Single(c => c.ballEntry!.ballId == "Ladybug");
        var first = set.allBallButtons[0];

        ladybug.button!.onClick.Invoke();
        Assert.Equal(VTLBallShopButton.ButtonState.Equipped, ladybug.currentButtonState);
        Assert.Equal(VTLBallShopButton.ButtonState.Owned, first.currentButtonState);
        // The old cell must also be repainted: a changed state with the equipped outline left on
        // would show two equipped balls.
        Assert.Equal(first.unequippedColors.outlineColor, first.outlineImage!.color);
        var skin = ladybug.ballEntry!.ballTemplate!;
        Assert.Same(skin, Balls.GetCurrentBall());
        ladybug.button.onClick.Invoke(); // the equipped cell does nothing
        Assert.Same(skin, Balls.GetCurrentBall());

        // The stage is paused while the shop is up, so the shop has to close before a volley can
        // fly.
        shop.OnExitButtonPressed();
        host.StepFrames(30);
        var player = new GameObject("Player").AddComponent<ScriptedPlayer>();
        var stage = StageController.Instance!;
        Assert.True(host.StepUntil(() => stage.BallsInFlight.Count > 0, 600));
        // Compares the sprites of the balls in flight with the skin's, which shows that the choice
        // reached the stage and not just the ball manager.
        Assert.All(stage.BallsInFlight, b => Assert.Same(skin.mainSprite!.sprite, b.mainSprite!.sprite));
        Assert.NotNull(player);
    }

    // ----- the offers -----

    private static List<BallCollectionEntrySO> ThreeSkins() => BallShopConfigSO.LoadDefault()!.GetAllEntries().Where(e => !e.isStartingBall).Take(3).ToList();

    /// <summary>
    /// The price is half of 150, and the two balances lie on either side of 75: 80 enables the
    /// button, 74 falls one short and disables it. A test against the full price would disable
    /// both.
    /// </summary>
    [Theory]
    [InlineData(80, true)]   // 80 covers the sale price 75 (the full price 150 would not)
    [InlineData(74, false)]
    public void TheSale_ShowsTheSalePrice_AndItsBuyButtonTestsTheBalanceAgainstIt(int balance, bool affordable)
    {
        var ui = Start();
        var skins = ThreeSkins();
        ui.ShowBallSalePopup(skins);
        var sale = Assert.IsType<BallSaleController>(ui.ballSaleController);
        // The balance is replaced after the popup has opened, so UpdatePopupBallInfo must run
        // again before the button and its color reflect it.
        sale.balance = () => balance;
        var chosen = sale.ballSelected!;
        Assert.Contains(chosen, skins);
        Assert.Equal(150, chosen.diamondCost);
        sale.UpdatePopupBallInfo(chosen);
        var set = sale.currentlyDisplayedElement!;
        Assert.Equal("75", set.buyButtonText!.text);
        Assert.Equal(affordable, set.buyButton!.interactable);
        Assert.Equal(affordable ? set.affordableColor : set.unaffordableColor, set.buyButtonText.color);
        Assert.Single(set.BallButtons, b => b.currentState == VTLSelectBallCellBase.State.Selected);
        Assert.Same(chosen.ballTemplate, Balls.GetCurrentBall()); // the chosen ball's trial runs
    }

    /// <summary>
    /// Both buttons close the popup; what differs is the trial, which is still in progress after
    /// the try button and over after the exit.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void TheTryBallExit_EndsTheTrial_AndItsTryButtonKeepsIt(bool byExit)
    {
        var ui = Start();
        ui.ShowTryBallPopup(ThreeSkins());
        var popup = Assert.IsType<TryBallController>(ui.tryBallShopController);
        var set = popup.currentlyDisplayedElement!;
        host.StepFrames(20);
        // Clicking a cell that is not yet selected proves that the trial moves to the new ball;
        // clicking the selected one could pass without any change.
        var other = set.BallButtons.First(b => b.currentState == VTLSelectBallCellBase.State.Unselected);
        other.button!.onClick.Invoke();
        Assert.Same(other.ballEntry!.ballTemplate, Balls.demoBall);
        Assert.Single(set.BallButtons, b => b.currentState == VTLSelectBallCellBase.State.Selected);

        (byExit ? set._exitButton : set._tryButton)!.onClick.Invoke();
        host.StepFrames(30);
        Assert.False(ui.IsViewDisplayed(popup));
        Assert.Equal(!byExit, Balls.demoInProgress);
    }

    /// <summary>
    /// Takes the smallest and largest coordinates of the four world corners, so the box is right in
    /// whatever order the corners come, and encloses a rotated rectangle.
    /// </summary>
    private static (float x0, float y0, float x1, float y1) Box(Transform t)
    {
        var c = ((RectTransform)t).GetWorldCorners();
        return (c.Min(p => p.X), c.Min(p => p.Y), c.Max(p => p.X), c.Max(p => p.Y));
    }

    private static void AssertInside((float x0, float y0, float x1, float y1) inner, (float x0, float y0, float x1, float y1) outer, string what)
    {
        // Half a unit is allowed on each side, so that rounding in the layout does not count as
        // overflow.
        const float slack = 0.5f;
        Assert.True(inner.x0 >= outer.x0 - slack && inner.y0 >= outer.y0 - slack && inner.x1 <= outer.x1 + slack && inner.y1 <= outer.y1 + slack,
            $"{what}: {inner} is not inside {outer}");
    }

    /// <summary>
    /// The comparisons are strict, so boxes that merely share an edge do not overlap: one ending at
    /// 10 and one starting at 10 are apart.
    /// </summary>
    private static bool Overlap((float x0, float y0, float x1, float y1) a, (float x0, float y0, float x1, float y1) b) =>
        a.x0 < b.x1 && b.x0 < a.x1 && a.y0 < b.y1 && b.y0 < a.y1;

    /// <summary>
    /// Every skin is drawn inside its frame at one size: the shop's cells, the sale's and the trial's cards (clear of
    /// the "-50%" banner) and the promotion's well (big skins overflowed them, the promotion cut its fourth ball).
    /// </summary>
    [Theory]
    [InlineData("BallShopPopup")]
    [InlineData("BallSalePopup")]
    [InlineData("TryBallPopup")]
    [InlineData("BallShopPromo")]
    public void EverySkin_IsDrawnInsideItsFrame_AtOneSize(string popup)
    {
        var ui = Start();
        // The test data doubles as the key of this table and as the case name below, where the
        // last switch arm takes whatever is neither the shop nor the sale.
        VTLUIManager.ShowOperationsByName[popup](ui);
        host.StepFrames(60);
        var pictures = new List<(float x0, float y0, float x1, float y1)>();
        if (popup == "BallShopPromo")
        {
            var set = Assert.IsType<BallShopPromoController>(ui.ballShopPromoController).currentlyDisplayedElement!;
            foreach (var image in set._ballImages)
            {
                // Each picture pulses: measured at its largest.
                var (x0, y0, x1, y1) = Box(image.transform);
                // Dividing by the current scale undoes the pulse at this frame, and the factor
                // above it applies the peak. With an amplitude of 0.1 and a current scale of 1.05,
                // a half width of 42 becomes 42 × 1.1 / 1.05 = 44.
                float k = (1f + image.GetComponent<VTLPulse>()!.amplitude) / image.transform.LocalScale.X;
                float cx = (x0 + x1) / 2f, cy = (y0 + y1) / 2f, hx = (x1 - x0) / 2f * k, hy = (y1 - y0) / 2f * k;
                var largest = (cx - hx, cy - hy, cx + hx, cy + hy);
                AssertInside(largest, Box(set.face!.Find("Well")!), image.gameObject.Name);
                pictures.Add(largest);
            }
        }
        else
        {
            var cells = popup switch
            {
                "BallShopPopup" => OpenedShopCells(ui),
                "BallSalePopup" => Assert.IsType<BallSaleController>(ui.ballSaleController).currentlyDisplayedElement!.BallButtons.Cast<VTLBallCellBase>().ToList(),
                _ => Assert.IsType<TryBallController>(ui.tryBallShopController).currentlyDisplayedElement!.BallButtons.Cast<VTLBallCellBase>().ToList(),
            };
            Assert.NotEmpty(cells);
            foreach (var cell in cells)
            {
                var box = Box(cell.ballImage!.transform);
                AssertInside(box, Box(cell.fillImage!.transform), cell.gameObject.Name);
                // The banner is looked up by name and tested only where it exists and is showing,
                // so cells without one pass through here.
                if (cell.transform.Find("Sale") is { } banner && banner.gameObject.ActiveInHierarchy)
                    Assert.False(Overlap(box, Box(banner)), $"{cell.gameObject.Name}: the ball is under the sale banner");
                pictures.Add(box);
            }
        }
        float size = pictures[0].x1 - pictures[0].x0;
        // Widths are compared with the first picture's, to one decimal place. For the promotion
        // these are the widths at the peak of the pulse, as the pictures may be at different
        // points of it.
        Assert.All(pictures, p => Assert.Equal(size, p.x1 - p.x0, 1));
    }

    /// <summary>
    /// Waits for the complete list and then three more frames for the pictures' template, so that
    /// the boxes are measured on finished cells.
    /// </summary>
    private List<VTLBallCellBase> OpenedShopCells(VTLUIManager ui)
    {
        var set = Assert.IsType<VTLBallShopController>(ui.ballShopController).currentlyDisplayedElement!;
        Assert.True(host.StepUntil(() => !set.isBuilding, 300));
        host.StepFrames(3);
        return set.allBallButtons.Cast<VTLBallCellBase>().ToList();
    }

    [Fact]
    public void ThePromotion_ShowsItsBalls_AndItsButtonOpensTheShop()
    {
        var ui = Start();
        var skins = BallShopConfigSO.LoadDefault()!.GetAllEntries().Skip(6).Take(4).ToList();
        ui.ShowBallShopPromo(skins);
        var promo = Assert.IsType<BallShopPromoController>(ui.ballShopPromoController);
        // Compares two sequences, so the number of pictures and their order must match the skins
        // passed in, not just their content.
        Assert.Equal(skins.Select(s => s.ballTemplate!.mainSprite!.sprite), promo.currentlyDisplayedElement!._ballImages.Select(i => i.sprite));
        host.StepFrames(20);
        promo.currentlyDisplayedElement._goBallShopButton!.onClick.Invoke();
        Assert.IsType<VTLBallShopController>(ui.ballShopController);
        host.StepFrames(30);
        // The shop is already up when this is checked: the button opens it first, and the
        // promotion is gone some frames later.
        Assert.False(ui.IsViewDisplayed(promo));
    }
}
