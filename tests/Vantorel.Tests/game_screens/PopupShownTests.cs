using System.Numerics;
using System.Text.Json;
using Vantorel.Core;
using Vantorel.Engine;
using Vantorel.Engine.UI;
using Vantorel.Game.Playfield;
using Vantorel.Game.Powerups;
using Vantorel.Game.Screens;
using Vantorel.Services;
using Vantorel.UI;

namespace Vantorel.Tests.GameScreens;

/// <summary>
/// Every show operation reports its popup under its exact name: PopupShown when the popup is built, or the
/// not-available line when its template is not registered yet; the continue popup never reports PopupShown.
/// </summary>
public sealed class PopupShownTests : InstalledGameTest
{
    /// <summary>The names by --popup name, in an order in which no popup's guard refuses the next (the end-of-stage ones last).</summary>
    private static readonly (string operation, string? name)[] Expected =
    {
        ("BoostersInfoPopup", "BoostsInfo"),
        ("LevelSelectPopup", "LevelStart"),
        ("NewBrickPopup", "NewBrickPopup"),
        ("PowerUpPopup", "PowerUpPopup"),
        ("DisplayFooter", "DisplayFooter"),
        ("WelcomeBackPopup", "WelcomeBack"),
        ("QuitPopup", "Quit Popup"),
        ("DailyBonusPopup", "DailyBonus"),
        ("BallShopPopup", "BallShop"),
        ("SettingsMenu", "SettingsInGame"),
        ("LevelUpPopup", "LevelUpDiamondsEarned"), // level 2's reward is the first diamond reward of the table
        ("LevelUpPowerUpEarnedPopup", "LevelUpPowerUpEarned"),
        ("DiamondsEarnedPopup", "LevelUpDiamondsEarned"),
        ("LevelUpBoosterEarnedPopup", "LevelUpBoosterEarned"),
        ("LevelUpNewBallsEarnedPopup", "LevelUpBallsEarned"),
        ("TryBallPopup", "TryBall"),
        ("BallSalePopup", "TryBall"),
        ("BallShopPromo", "BallShopPromo"),
        ("PowerupPurchaseConfirmation", "PowerupPurchaseConfirmation"),
        ("BoosterPurchaseConfirmation", "BoosterPurchaseConfirmation"),
        ("BallPurchaseConfirmation", "BallPurchaseConfirmation"),
        ("BallPurchaseRVConfirmation", "BallPurchaseForRVConfirmation"),
        ("GoalsUI", "Goals"),
        ("GoalsTutorialPopup", "GoalsInfo"),
        ("ResultsScreen", "Results"),
        ("ResultsScreenChallenge", "Results"),
        ("ResultsScreenPicture", "Results"),
        ("LevelFailedScreen", "LevelFailed"),
        ("LevelFailedScreenChallenge", "LevelFailed"),
        ("LevelFailedScreenPicture", "LevelFailed"),
        ("LevelContinueScreen", null),
        ("LevelContinueScreenChallenge", null),
        ("LevelContinueScreenPicture", null),
    };

    /// <summary>These may show nothing at all (their guards need balls on offer).</summary>
    private static readonly HashSet<string> MayShowNothing = new() { "TryBallPopup", "BallSalePopup", "BallShopPromo" };

    private List<string> PopupShownNames()
    {
        UsageEventLog.Flush(world.Host);
        return UsageEventLog.Rows(world.DataFolder, "Usage")
            .Where(r => r.GetProperty("name").GetString() == "PopupShown")
            .Select(r => r.GetProperty("parameters").EnumerateArray().First(p => p.GetProperty("key").GetString() == "parameter_popup_name").GetProperty("value").ToString())
            .ToList();
    }

    [Fact]
    public void EveryShowOperation_ReportsItsPopupUnderItsExactName_AndTheContinuePopupNeverLogsPopupShown()
    {
        world.StartAsTheProgramDoes();
        var ui = Assert.IsType<VTLUIManager>(QRXUIManager.instance);
        var log = world.Host.Runtime.Log;
        Assert.Equal(VTLUIManager.ShowOperationsByName.Keys.Where(k => k is not ("DiamondParticles" or "RewardReveal"
            // the standard layer's boxes and menus report no PopupShown
            or "InternetConnectionRequired" or "AdNotAvailableMessage" or "RatePrompt" or "LegalSettings" or "TermsOfServicePrompt")).OrderBy(k => k),
            Expected.Select(e => e.operation).OrderBy(k => k));

        foreach (var (operation, name) in Expected)
        {
            int shownBefore = PopupShownNames().Count, logBefore = log.Count;
            VTLUIManager.ShowOperationsByName[operation](ui);
            world.Host.StepFrames(3); // the event log is written in the frame's step
            var shown = PopupShownNames().Skip(shownBefore).ToList();
            var notAvailable = log.Skip(logBefore).Select(r => r.Message)
                .Where(m => m.StartsWith("VTLUIManager - the popup \"", StringComparison.Ordinal))
                // the power-up level-up opens the footer its icons fly to
                .Where(m => operation != "LevelUpPowerUpEarnedPopup" || !m.Contains("\"DisplayFooter\"")).ToList();
            if (name is null)
            {
                Assert.Empty(shown);
                continue;
            }
            Assert.All(shown.Where(n => operation != "LevelUpPowerUpEarnedPopup" || n != "DisplayFooter"), n => Assert.Equal(name, n));
            Assert.All(notAvailable, m => Assert.Equal($"VTLUIManager - the popup \"{name}\" is not available yet; nothing is shown.", m));
            if (!MayShowNothing.Contains(operation)) Assert.True(shown.Count + notAvailable.Count > 0, $"Show{operation} reported nothing.");
            ui.DismissAllViewsImmediately();
            world.Host.StepFrames(2);
        }
    }

    // ----- a popup added with one line of the registry -----

    public sealed class SamplePopupElements : VTLPopupElements
    {
        public Text? title;
    }

    /// <summary>A popup of the fixture: a panel with a title; it closes on the back key and the dimmer.</summary>
    public sealed class SamplePopupController : VTLPopupController<SamplePopupElements>
    {
        public override bool HandleBackButtonPressed()
        {
            DismissPopup(true);
            return true;
        }

        public override void ViewDismissedByClickingDimmer() => DismissPopup(true);

        public static void Register(EngineRuntime runtime)
            => VTLPopupParts.Register<SamplePopupController, SamplePopupElements>(runtime, "samplePopupPath", device =>
            {
                var set = VTLPopupParts.Root<SamplePopupElements>("SamplePopupElements", device, new Vector2(VTLPopupParts.PanelWidth(device), 900f));
                set.title = VTLTheme.Label(set.face!, "Title", VTLTextStyle.Title);
                LocalizeText.Attach(set.title, LocKey.HNZ_OK);
                return set;
            });
    }

    /// <summary>The fixture's line of the registry: all a popup with a plain show needs beside its own file and texts.</summary>
    private static readonly VTLPopupEntry SampleLine = new("SamplePopup", "Sample Shown", SamplePopupController.Register, "samplePopupPath");

    [Fact]
    public void APopupAddedWithOneRegistryLine_IsBuiltAndShownByName_ReportsItsName_AndReplacesItsEarlierCopy()
    {
        world.StartAsTheProgramDoes();
        var ui = Assert.IsType<VTLUIManager>(QRXUIManager.instance);
        ui.DismissAllViewsImmediately();
        ui.AddPopup(SampleLine);

        Assert.True(ui.ShowPopup("SamplePopup"));
        world.Host.StepFrames(3);
        var first = Assert.IsType<SamplePopupController>(ui.GetTopDisplayedView());
        Assert.Equal("OK", first.currentlyDisplayedElement!.title!.text);
        Assert.Equal("Sample Shown", PopupShownNames().Last());

        ui.DismissAllViewsImmediately();
        Assert.True(ui.ShowPopup("SamplePopup"));
        world.Host.StepFrames(3);
        var second = Assert.IsType<SamplePopupController>(ui.GetTopDisplayedView());
        Assert.NotSame(first, second);
        Assert.False(first, "The copy the second show replaced was not destroyed.");
        Assert.Equal(new[] { "Sample Shown", "Sample Shown" }, PopupShownNames().TakeLast(2));

        // A name with no line shows nothing and says so.
        int logBefore = world.Host.Runtime.Log.Count;
        Assert.False(ui.ShowPopup("NoSuchPopup"));
        Assert.Contains(world.Host.Runtime.Log.Skip(logBefore), r => r.Message.Contains("there is no popup \"NoSuchPopup\""));
    }

    /// <summary>Every listed line's templates are registered: each of its definitions builds a popup.</summary>
    [Fact]
    public void EveryListedLineOfTheRegistry_HasItsTemplatesRegistered()
    {
        world.StartAsTheProgramDoes();
        var ui = Assert.IsType<VTLUIManager>(QRXUIManager.instance);
        var missing = VTLPopupRegistry.All.Where(e => e.Listed)
            .SelectMany(e => e.Definitions.Where(d => !VTLUIManager.IsAvailable(ui.definitions.For(d))).Select(d => e.Name + ": " + d)).ToList();
        Assert.Empty(missing);
    }

    /// <summary>The power-up purchase confirmation is titled with the power-up's own name, as its button and the shop call it ("Spiny Ball", not "Spinning").</summary>
    [Fact]
    public void ThePowerupPurchaseConfirmation_IsTitledWithThePowerupsOwnName()
    {
        world.StartAsTheProgramDoes();
        var ui = Assert.IsType<VTLUIManager>(QRXUIManager.instance);
        VTLUIManager.ShowOperationsByName["PowerupPurchaseConfirmation"](ui);
        world.Host.StepFrames(2);
        var confirm = Assert.IsType<GenericPopupController>(ui.GetTopDisplayedView());
        Assert.Equal("Spiny Ball", confirm.currentlyDisplayedElement!.headerText!.text);
        Assert.Equal(VTLUIManager.LocalizedOrSelf(PowerUpManager.instance!.GetPowerUpConfig(PowerupTypes.SpinyBall)!.PowerupName).ToString(),
            confirm.currentlyDisplayedElement.headerText.text);
    }

    /// <summary>The names of the events logged so far, whatever service they went to.</summary>
    private List<string> EventNames()
    {
        UsageEventLog.Flush(world.Host);
        return new[] { "Usage", "Warehouse", "AppAnalytics", "Attribution" }.SelectMany(s => UsageEventLog.Rows(world.DataFolder, s))
            .OrderBy(r => r.GetProperty("time").GetDateTime()).Select(r => r.GetProperty("name").GetString()!).ToList();
    }

    [Fact]
    public void TheHeaderButtons_OpenTheirMenusAndReport_UnlessAViewIsDisplayed()
    {
        world.StartAsTheProgramDoes();
        var ui = Assert.IsType<VTLUIManager>(QRXUIManager.instance);
        ui.ShowBoostersInfoPopup(); // a view is displayed: the header is blocked
        int refreshed = 0;
        ui.OnHeaderSettingsButton();
        ui.OnHeaderBallShopButton(() => refreshed++);
        world.Host.StepFrames(3);
        Assert.DoesNotContain("SettingsEnter", EventNames());
        Assert.Equal(0, refreshed);

        ui.DismissAllViewsImmediately();
        world.Host.StepFrames(2);
        ui.OnHeaderSettingsButton();
        ui.DismissAllViewsImmediately();
        ui.OnHeaderBallShopButton(() => refreshed++);
        world.Host.StepFrames(3);
        var names = EventNames();
        Assert.Contains("PauseClick", names);
        Assert.Contains("SettingsEnter", names);
        Assert.Contains("EnteredBallShop", names);
        Assert.Equal(1, refreshed);
    }
}
