/*
 * Drives the terms-of-service and update prompts through a started game, with remote parameters,
 * the clock and the installed version code all set by the test. A test starts the game first, then
 * serves its parameters, then asks a prompt whether it should show or makes it show its box. The
 * answers depend on state the prompt keeps, so the order of the calls matters, and asking can
 * itself change that state. Buttons are pressed through the box's first layout, and the saved
 * values are read back through a dictionary storage.
 */
using Vantorel.Ads;
using Vantorel.Core;
using Vantorel.Engine;
using Vantorel.Game.Screens;
using Vantorel.Game.Shell;
using Vantorel.Platform;
using Vantorel.Services;
using Vantorel.Standard;
using Vantorel.UI;

namespace Vantorel.Tests.StandardScreens;

/// <summary>The terms-of-service and update prompts: when they show, what they store, and their boxes.</summary>
public sealed class StartupPromptsTests : ClockedGameTest
{
    /// <summary>
    /// The clock starts in mid-afternoon, which lets the update test reach the next calendar day in
    /// less than 24 hours.
    /// </summary>
    public StartupPromptsTests() : base(new DateTime(2026, 3, 10, 15, 0, 0, DateTimeKind.Local)) { }

    public override void Dispose()
    {
        // The version code is static, so a value set by one test would otherwise carry over into
        // the next.
        AndroidPackageManager.VersionCode = 1;
        base.Dispose();
    }

    /// <summary>
    /// Call this before Remote or any prompt: it brings the program up and checks that the
    /// interface manager is the game's own type.
    /// </summary>
    private VTLUIManager Start()
    {
        world.StartAsTheProgramDoes();
        return Assert.IsType<VTLUIManager>(QRXUIManager.instance);
    }

    /// <summary>The remote parameters as served (a plain provider takes the place of the desktop plug-in's, which serves only defaults).</summary>
    private static void Remote(params (string key, string value)[] parameters)
    {
        // The exact type is compared, so a derived provider is replaced while a plain one is kept.
        // A second call within a test therefore only swaps the parameters, as when the served
        // version goes from 57 to 58.
        var provider = QRXAdParamsProvider.instance.GetType() == typeof(QRXAdParamsProvider) ? QRXAdParamsProvider.instance : QRXAdParamsProvider.ResetInstance();
        provider.SetAdParams(parameters.ToDictionary(p => p.key, p => p.value));
    }

    [Theory]
    [InlineData("CCPA_2020", "CCPA_2020", false, "CCPA_2020")]
    [InlineData("TOS_2026", "CCPA_2020", false, "TOS_2026")] // the remote default never prompts
    [InlineData("CCPA_2020", "TOS_2026", true, "CCPA_2020")]
    [InlineData("TOS_2026", "TOS_2026", false, "TOS_2026")]
    [InlineData("tos_2026", "TOS_2026", true, "tos_2026")] // exact comparison
    [InlineData("FreshInstall", "TOS_2026", false, "TOS_2026")] // adopted silently
    public void TheTermsPrompt_ShowsOnlyForANewRemoteVersion_AndAFreshInstallAdoptsIt(string stored, string remote, bool shows, string storedAfter)
    {
        Start();
        Remote((HNZTermsOfServiceUpdatePrompt.AD_PARAMS_TOS_UPDATE_PROMPT_VERSION_KEY, remote));
        // The stored version is set before asking because ShouldShow may overwrite it:
        // "FreshInstall" becomes "TOS_2026" while the answer stays false. When the prompt does
        // show, the old version stays stored until the player accepts.
        var prompt = new HNZTermsOfServiceUpdatePrompt { currentUpdatePromptVersion = stored };
        Assert.Equal(shows, prompt.ShouldShow());
        Assert.Equal(storedAfter, prompt.currentUpdatePromptVersion);
    }

    [Fact]
    public void TheTermsBox_HasOneButtonAndCannotBeCancelled_ItsLinksOpenThePages_AndAcceptStoresTheVersion()
    {
        var ui = Start();
        Remote((HNZTermsOfServiceUpdatePrompt.AD_PARAMS_TOS_UPDATE_PROMPT_VERSION_KEY, "TOS_2026"));
        var prompt = new HNZTermsOfServiceUpdatePrompt();
        Assert.True(prompt.AttemptToShow());
        var box = Assert.IsType<HNZMessageBoxController>(ui.GetTopDisplayedView());
        var set = box.instancedLayouts[0];
        Assert.Contains(HNZTermsOfServiceUpdatePrompt.TEXT_LINK_TOS_STRING, set.mainText!.text);
        Assert.StartsWith("We've updated our ", set.mainText.text);
        Assert.False(set.button2!.gameObject.ActiveSelf);
        world.Host.StepFrames(20);
        // The back press counts as handled even though the box stays open, so true here doesn't
        // mean that something was closed.
        Assert.True(ui.OnAndroidBackButtonPressed());
        world.Host.StepFrames(20);
        Assert.True(ui.IsViewDisplayed(box)); // not cancellable

        var urls = world.Host.Runtime.Application.OpenedUrls;
        // Counting the pages already opened keeps the check below to the two that the links add.
        int opened = urls.Count;
        set.RunLink("TOS");
        set.RunLink("PP");
        Assert.Equal(new[] { HNZStandardUIManager.termsOfServiceUrl, HNZStandardUIManager.privacyPolicyUrl }, urls.Skip(opened).Take(2));
        Assert.True(ui.IsViewDisplayed(box));

        set.button1!.onClick.Invoke();
        // Accepting changes only the prompt's own state here; the storage round trip below shows
        // that the version survives into a new prompt object.
        Assert.Equal("TOS_2026", prompt.currentUpdatePromptVersion);
        Assert.False(prompt.ShouldShow());
        using var store = new QRXDictionaryStorage();
        prompt.SaveMyData(store);
        var read = new HNZTermsOfServiceUpdatePrompt();
        read.LoadMyData(store);
        Assert.Equal("TOS_2026", read.currentUpdatePromptVersion);
    }

    /// <summary>
    /// The remote text is a format string with places 0 to 2, usable in any order. An index of 3 or
    /// an unmatched brace can't be formatted, so the default text is used in place of an exception
    /// or a broken sentence.
    /// </summary>
    [Theory]
    [InlineData("Read our {1} and {2} for {0}.", "Read our ")]
    [InlineData("Broken {3} text", "We've updated our ")]
    [InlineData("Stray { brace", "We've updated our ")]
    public void AMalformedRemoteText_FallsBackToTheDefault(string remote, string start)
    {
        Start();
        Remote((HNZTermsOfServiceUpdatePrompt.AD_PARAMS_TOS_UPDATE_PROMPT_MAIN_TEXT, remote));
        Assert.StartsWith(start, new HNZTermsOfServiceUpdatePrompt().GetMainText());
    }

    /// <summary>Without a remote text the box reads in the player's language, its links named in it and drawn in a light blue.</summary>
    [Theory]
    [InlineData("DE", "Wir haben unsere ", "Nutzungsbedingungen", "Datenschutzerklärung")]
    [InlineData("JA", "Vantorelの", "利用規約", "プライバシーポリシー")]
    public void TheTermsText_ReadsInThePlayersLanguage_WithReadableLinks(string language, string start, string terms, string privacy)
    {
        Start();
        QRXLocalization.SetLanguage(language);
        try
        {
            string text = new HNZTermsOfServiceUpdatePrompt().GetMainText();
            Assert.StartsWith(start, text);
            Assert.Contains($"<link=\"TOS\"><color={HNZTermsOfServiceUpdatePrompt.TEXT_LINK_COLOR}><u>{terms}</u></color></link>", text);
            Assert.Contains($"<u>{privacy}</u>", text);
        }
        finally { QRXLocalization.SetLanguage("EN"); }
    }

    [Fact]
    public void TheUpdatePrompt_ShowsAtOnce_ThreeLatersOnThreeDaysThenNever_AndAHigherVersionShowsAgain()
    {
        var ui = Start();
        // Installed 56 against served 57 makes an update due.
        AndroidPackageManager.VersionCode = 56;
        Remote((HNZUpdateAppPrompt.AD_PARAMS_UPDATE_PROMPT_VERSION_KEY, "57"));
        var prompt = new HNZUpdateAppPrompt();
        int shown = 0;
        prompt.onPromptShown.Subscribe(() => shown++);

        // The clock goes from 10 March 15:00 to 11, 12 and 13 March at 09:00. The first step is
        // only 18 hours, so the wait between prompts follows the calendar day and not a full 24
        // hours.
        for (int day = 0; day < 3; day++)
        {
            Assert.True(prompt.AttemptToShow(), $"day {day}");
            var box = (HNZMessageBoxController)ui.GetTopDisplayedView()!;
            Assert.Equal(LocKey.HNZ_UPDATE_APP_PROMPT_NO_BUTTON.Get(), box.instancedLayouts[0].button1!.label!.text);
            box.instancedLayouts[0].button1!.onClick.Invoke(); // later
            world.Host.StepFrames(20);
            Assert.False(prompt.ShouldShow()); // not again the same day
            now = now.Date.AddDays(1).AddHours(9);
        }
        Assert.Equal(3, shown);
        // It is already a new day here, so the refusal comes from the three prompts already shown
        // and not from the same-day rule.
        Assert.False(prompt.ShouldShow());
        now = now.AddDays(30);
        Assert.False(prompt.ShouldShow());

        Remote((HNZUpdateAppPrompt.AD_PARAMS_UPDATE_PROMPT_VERSION_KEY, "58"));
        Assert.True(prompt.ShouldShow());
        // Asking is enough to take over version 58 and set the count back to 0; no box has been
        // shown for it yet.
        Assert.Equal((new HNZVersion(58, 0), 0), (prompt.currentUpdatePromptVersion, prompt.timesPrompted));

        using var store = new QRXDictionaryStorage();
        prompt.SaveMyData(store);
        // The version is stored as text with its minor part, so 58 is written as "58.0".
        Assert.Equal("58.0", store.GetString(HNZUpdateAppPrompt.UPDATE_PROMPT_VERSION_KEY, ""));
    }

    [Fact]
    public void TheUpdatePrompt_StopsAfterUpdate_AndNeverShowsWhenTheInstalledVersionIsNotOlder()
    {
        var ui = Start();
        AndroidPackageManager.VersionCode = 57;
        Remote((HNZUpdateAppPrompt.AD_PARAMS_UPDATE_PROMPT_VERSION_KEY, "57"));
        var prompt = new HNZUpdateAppPrompt();
        Assert.False(prompt.ShouldShow());
        // With 57 installed and 57 served the prompt refuses before it takes over the served
        // version, so its state is still 0.0 with no prompts.
        Assert.Equal((new HNZVersion(0, 0), 0), (prompt.currentUpdatePromptVersion, prompt.timesPrompted));

        AndroidPackageManager.VersionCode = 56;
        int accepted = 0;
        prompt.onPromptAccepted.Subscribe(() => accepted++);
        Assert.True(prompt.AttemptToShow());
        ((HNZMessageBoxController)ui.GetTopDisplayedView()!).instancedLayouts[0].button2!.onClick.Invoke();
        // Accepting sets the count straight to 3, the same value that three refusals reach. That
        // keeps the prompt quiet five days later although the installed version is still 56.
        Assert.Equal((1, 3), (accepted, prompt.timesPrompted));
        now = now.AddDays(5);
        Assert.False(prompt.ShouldShow());
    }

    [Fact]
    public void TheGamesApplicationManager_OwnsTheUpdatePrompt_AndTheStandardOneTheTermsPrompt()
    {
        Start();
        Assert.IsType<HNZUpdateAppPrompt>(OrbalonAppManager.gameInstance!.updateAppPrompt);
        Assert.IsType<HNZTermsOfServiceUpdatePrompt>(OrbalonAppManager.gameInstance.TermsOfServicePrompt);
    }
}
