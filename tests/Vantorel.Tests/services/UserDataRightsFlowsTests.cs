/*
 * Plays the settings flows for portability, revocation, deletion and the opt-out on the real
 * screens of an installed game, while a server from ServicesHarness answers. Start comes first in
 * each test: it creates or restarts the world, sets the connection and the regime, and fills the
 * game field that the other helpers read. A test then usually opens a flow with Choose or a
 * manager method, steps frames in Await until the expected view is on top, presses its buttons,
 * and checks the flags and the recorded requests. One server serves the whole test, so its record
 * runs on across restarts of the game.
 */
using Vantorel.Core;
using Vantorel.Engine;
using Vantorel.Engine.UI;
using Vantorel.Game.Screens;
using Vantorel.Services;
using Vantorel.Services.Server;
using Vantorel.Standard;
using Vantorel.UI;
using Handler = Vantorel.Services.QRXUserDataRightsFlagHandler;

namespace Vantorel.Tests.Services;

/// <summary>The settings flows of the user-data rights, played in the installed game against our services server.</summary>
public sealed class UserDataRightsFlowsTests : IAsyncLifetime
{
    /// <summary>
    /// Filled by InitializeAsync, which xUnit awaits before the test method. xUnit makes a new
    /// instance of the class for each test, so no field here is shared between tests.
    /// </summary>
    private ServicesHarness services = null!;
    /// <summary>
    /// The worlds in the order they were started. Start restarts the last one, and all are kept so
    /// that DisposeAsync can dispose them.
    /// </summary>
    private readonly List<InstalledGameWorld> games = new();
    /// <summary>
    /// The world started last, the same as games[^1]; null until Start has run.
    /// </summary>
    private InstalledGameWorld game = null!;

    public async Task InitializeAsync() => services = await ServicesHarness.StartAsync();

    public async Task DisposeAsync()
    {
        // The clock is static state. The portability test moves it 300 days ahead, and without
        // this reset the shift would carry over into other tests.
        QRXDateTime.SetClock(null);
        foreach (var g in games) g.Dispose();
        await services.DisposeAsync();
    }

    /// <summary>Starts the game (a new world over the last one's saves when there was one), connected to the server, under the regime, consent given.</summary>
    private HNZUserDataRightsManager Start(QRXUserDataRightsDesignation regime, bool consented = true)
    {
        game = games.Count == 0 ? new InstalledGameWorld() : games[^1].Restart();
        games.Add(game);
        // The connection and the preferences below are written before the game starts, so the
        // starting code already finds them.
        QRXServicesConnection.Current = services.Connection();
        if (consented)
        {
            // Both regimes' keys are set, so one helper serves the GDPR and the CCPA tests. With
            // consented false nothing is cleared: the preferences stay as the previous run left
            // them, which lets the revocation test see that its consent is really gone.
            PlayerPrefs.SetInt(Handler.GDPR_CONSENT_ACCEPTED_KEY, 1);
            PlayerPrefs.SetInt(Handler.CCPA_CONSENT_ACCEPTED_KEY, 1);
            PlayerPrefs.SetInt(Handler.MIGRATION_KEY, 1);
        }
        game.StartAsTheProgramDoes();
        // Assigned after the start, so it replaces whatever regime the start left on the handler.
        Handler.instance.currentUserDataRightsDesignation = regime;
        return HNZUserDataRightsManager.hnzInstance!;
    }

    /// <summary>
    /// Read anew at each use, so that after a restart the helpers do not hold on to the manager of
    /// an earlier world.
    /// </summary>
    private static HNZStandardUIManager ui => HNZStandardUIManager.hnzInstance!;
    private static QRXIPresentableUIView? top => ui.GetTopDisplayedView();

    /// <summary>
    /// Steps the game until a view of type T is on top and no view is animating, so the caller gets
    /// one at rest that can be pressed. When the limit of 3000 runs out, the assertion names the
    /// view that was on top instead.
    /// </summary>
    private T Await<T>() where T : class
    {
        Assert.True(game.Host.StepUntil(() =>
        {
            // Runs the work queued for the main thread; the short sleep gives the server's answer
            // real time to arrive, which stepped frames alone do not.
            QRXThreadManager.instance?.DoUpdate(QRXTimeVals.ZERO);
            Thread.Sleep(1);
            return top is T && !ui.IsViewAnimating();
        }, 3000), $"{typeof(T).Name} was not shown; on top: {top?.GetType().Name}.");
        return (T)top!;
    }

    /// <summary>Selects the entry of the My data menu, as the player does.</summary>
    private static void Choose(string id)
        => HNZStandardUIManager.UserDataMenuEntries(Handler.instance.currentUserDataRightsDesignation).OfType<HNZListViewEntryModelLink>().Single(e => e.ID == id).onSelected!();

    /// <summary>
    /// A missing text reads as empty, so the comparison fails with both strings in its message
    /// instead of with a null reference.
    /// </summary>
    private static string Shown(Text? text) => text?.text ?? "";

    /// <summary>
    /// The set of elements for the layout on screen; a view can hold one set per device. The
    /// null-forgiving mark checks nothing, so a view without a layout fails at the caller's first
    /// use.
    /// </summary>
    private HNZUserDataRightsConfirmationElements Displayed(HNZUserDataRightsConfirmationController view) => view.currentlyDisplayedElement!;

    /// <summary>
    /// Invoke goes straight to the listeners, so the conditions a player's tap would need, a
    /// visible and interactable button, are asserted first. A press therefore also proves that the
    /// button was enabled.
    /// </summary>
    private static void Press(Button? button)
    {
        Assert.True(button is not null && button.gameObject.ActiveInHierarchy && button.interactable, "the button cannot be pressed");
        button!.onClick.Invoke();
    }

    /// <summary>
    /// One confirmation screen serves both kinds of flow: deletion and withdrawal show the delete
    /// button, portability shows the copy button. The one to press is chosen by whether the delete
    /// button's object is active. A word that does not match leaves the button disabled and fails
    /// in Press.
    /// </summary>
    private HNZUserDataRightsConfirmationController TypeAndConfirm(string typed)
    {
        var view = Await<HNZUserDataRightsConfirmationController>();
        var set = Displayed(view);
        set.confirmationInputField!.TypeText(typed);
        Press(view.currentlyDisplayedElement!.confirmDeleteButton!.gameObject.ActiveSelf ? set.confirmDeleteButton : set.confirmCopyButton);
        return view;
    }

    /// <summary>
    /// An array in the order of arrival, so [^1] is the latest request and a count taken from it
    /// does not move when more come in.
    /// </summary>
    private RecordedRequest[] To(ServicesEndpoint endpoint) => services.Server.RequestsTo(endpoint).ToArray();

    /// <summary>The files of the data folder, the platform stand-ins' own included (analytics logs, the device's id).</summary>
    private string[] SaveFiles() => Directory.Exists(game.DataFolder)
        ? Directory.GetFiles(game.DataFolder, "*", SearchOption.AllDirectories)
        : Array.Empty<string>();

    /// <summary>
    /// Start writes the consent but no acknowledgement, so the first start has something to send.
    /// Both starts talk to the same server, so the single consent at the end is the total over the
    /// two.
    /// </summary>
    [Fact]
    public void AConsentIsSentOnceAtStart_AndNotAgainOnTheNextStart()
    {
        Start(QRXUserDataRightsDesignation.GDPR);
        // No view appears when the acknowledgement arrives, so Await cannot be used and the loop
        // pumps the thread queue itself.
        bool acked = game.Host.StepUntil(() => { QRXThreadManager.instance?.DoUpdate(QRXTimeVals.ZERO); Thread.Sleep(1); return Handler.instance.HasUserConsentBeenAcknowledged(); }, 2000);
        Assert.True(acked, $"regime {Handler.instance.currentUserDataRightsDesignation} consented {Handler.instance.HasUserConsented()} requests {string.Join(",", services.Server.Requests.Select(r => r.Endpoint))} problems {string.Join("|", game.Problems)}");
        // The loading indicator is idle: nothing shields the game.
        Assert.False(ui.loadingIndicator!.inputBlocker!.ActiveSelf);
        Assert.False(ui.loadingIndicator.visuals!.ActiveSelf);
        var consent = Assert.Single(To(ServicesEndpoint.Consent));
        Assert.Contains("\"type\":", consent.Body, StringComparison.Ordinal);
        // Saved before the restart, so that the next world starts from this one's state.
        VTLGameLogicSave();

        Start(QRXUserDataRightsDesignation.GDPR);
        // Gives a second consent time to go out; a count read straight after the start would prove
        // little.
        game.Host.StepSeconds(2);
        Assert.Single(To(ServicesEndpoint.Consent));
    }

    /// <summary>
    /// Saves through the application manager, the route that the revocation test expects to write
    /// nothing once the data is deleted.
    /// </summary>
    private static void VTLGameLogicSave() => QRXAppManager.instance!.SaveApplicationState(true, false, false);

    /// <summary>
    /// Follows one request from the typed word to its status view, then restarts with the clock
    /// moved ahead. 300 days lie within the 365 for which a claim code stays valid, so the second
    /// run shows the status and the number of portability requests stays the same.
    /// </summary>
    [Fact]
    public void Portability_NewRequestShowsItsCode_AndALaterStartShowsItsStatusWithoutANewRequest()
    {
        var manager = Start(QRXUserDataRightsDesignation.GDPR);
        var submitted = 0;
        manager.onPortabilityRequestSubmitted.Subscribe(() => submitted++);
        Choose("userDataPortability");
        var confirm = Await<HNZUserDataRightsConfirmationController>();
        var set = Displayed(confirm);
        Assert.Equal("EXPORT", set.generatedConfirmationCode);
        Assert.False(set.confirmCopyButton!.interactable);
        Assert.False(set.confirmDeleteButton!.gameObject.ActiveSelf);

        // Another letter case matches; the field takes no more than the word's length; one letter less does not match.
        set.confirmationInputField!.TypeText("exporter");
        Assert.Equal("export", set.confirmationInputField.text);
        Assert.True(set.confirmCopyButton.interactable);
        // The backspace leaves "expor", which is too short. The "T" then makes "exporT", which
        // matches EXPORT again because letter case is ignored.
        set.confirmationInputField.TypeText("\b");
        Assert.False(set.confirmCopyButton.interactable);
        set.confirmationInputField.TypeText("T");
        Press(set.confirmCopyButton);

        var status = Await<HNZUserDataRightsRequestStatusController>();
        string code = manager.GetPortabilityRequestCode();
        // Ten characters from the capital letters and the digits 2 to 9, so 0 and 1 do not occur.
        Assert.Matches("^[A-Z2-9]{10}$", code);
        Assert.Equal(code, Shown(status.currentlyDisplayedElement!.claimCodeText));
        Assert.Equal("Received", Shown(status.currentlyDisplayedElement.statusText));
        Assert.Equal(1, submitted);
        Assert.False(manager.isLoadingIndicatorShown);
        // The consent went first, then the request.
        var order = services.Server.Requests.Where(r => r.Endpoint is ServicesEndpoint.Consent or ServicesEndpoint.Portability).Select(r => r.Endpoint).ToArray();
        // Counted from the end, so a consent sent earlier does not disturb the check.
        Assert.Equal(ServicesEndpoint.Consent, order[^2]);
        Assert.Equal(ServicesEndpoint.Portability, order[^1]);

        // Its link opens the public page of the code.
        Press(status.currentlyDisplayedElement.urlButton);
        Assert.EndsWith("/udr/claim/" + code, game.Host.Runtime.Application.OpenedUrls[^1], StringComparison.Ordinal);
        Press(status.currentlyDisplayedElement.doneButton);
        // The claim code has to be saved before the restart, or the new world would have no
        // request whose status it could show.
        VTLGameLogicSave();

        // 300 days later, on a new start: the status of that request, no new one.
        services.Server.Store.SetPortabilityStatus(code, "In Progress");
        var later = DateTime.Now.AddDays(300);
        // The time is worked out once, so the clock stands still at that moment. It is set before
        // Start, so the new run sees the later date from its beginning.
        QRXDateTime.SetClock(() => later);
        manager = Start(QRXUserDataRightsDesignation.GDPR);
        int requests = To(ServicesEndpoint.Portability).Length;
        manager.BeginPortabilityRequestFlow();
        status = Await<HNZUserDataRightsRequestStatusController>();
        // The server's "In Progress" is mapped to a status value, and the view shows the game's
        // own wording for it, with a small p.
        Assert.Equal("In progress", Shown(status.currentlyDisplayedElement!.statusText));
        Assert.Equal(code, Shown(status.currentlyDisplayedElement.claimCodeText));
        Assert.Equal(requests, To(ServicesEndpoint.Portability).Length);
    }

    /// <summary>
    /// The three endpoints fail at different steps of one flow. Version fails before the
    /// confirmation opens, so no word is typed for it; Consent and Portability are reached only
    /// after the word is confirmed.
    /// </summary>
    [Theory]
    [InlineData(ServicesEndpoint.Version)]
    [InlineData(ServicesEndpoint.Consent)]
    [InlineData(ServicesEndpoint.Portability)]
    public void AFailureAnywhere_EndsInTheErrorBox_WithTheIndicatorGone(ServicesEndpoint failing)
    {
        var manager = Start(QRXUserDataRightsDesignation.GDPR);
        services.Server.Faults.Set(failing, FaultKind.Status500);
        manager.BeginPortabilityRequestFlow();
        if (failing != ServicesEndpoint.Version) TypeAndConfirm("EXPORT");
        var box = Await<HNZMessageBoxController>();
        Assert.Equal("Oops!", Shown(box.currentlyDisplayedElement!.titleText));
        Assert.False(manager.isLoadingIndicatorShown);
        // The indicator counts its operations, so the failure path has to end each one it began. A
        // count left above zero would mean that some operation never reported its end.
        Assert.Equal(0, ui.loadingIndicator!.runningOperations);
        Assert.False(ui.loadingIndicator.inputBlocker!.ActiveSelf);
        // No code is stored, so a failed request cannot later pass for a pending one.
        Assert.Equal("", manager.GetPortabilityRequestCode());
    }

    /// <summary>
    /// The order matters. Saving and restarting first gives the revocation files to delete and an
    /// install that is no longer fresh. The last start passes consented: false, as Start would
    /// otherwise write the consent back and hide whether it was cleared.
    /// </summary>
    [Fact]
    public void Revocation_DeletesTheSaves_LeavesAFinalViewNothingCloses_AndTheNextStartIsFresh()
    {
        var manager = Start(QRXUserDataRightsDesignation.GDPR);
        VTLGameLogicSave();
        Assert.NotEmpty(SaveFiles());
        Start(QRXUserDataRightsDesignation.GDPR); // a player of an earlier day
        Assert.False(QRXAppSessionInfo.isFreshInstall);
        manager = HNZUserDataRightsManager.hnzInstance!;
        Choose("userDataRevocation");
        var warning = Await<HNZMessageBoxController>();
        Assert.Equal("Withdraw consent", Shown(warning.currentlyDisplayedElement!.titleText));
        // button2 goes on with the withdrawal; button1 is the way back, as the deletion test uses
        // it.
        Press(warning.currentlyDisplayedElement.button2);
        var confirm = Await<HNZUserDataRightsConfirmationController>();
        var set = Displayed(confirm);
        Assert.Equal("Withdraw consent", Shown(set.confirmDeleteButtonText));
        Assert.False(set.confirmCopyButton!.gameObject.ActiveSelf);
        // The mixed case still unlocks the button, since Press asserts that it is interactable.
        set.confirmationInputField!.TypeText("WithDraw");
        Press(set.confirmDeleteButton);

        var final = Await<HNZUserDataRightsRevokedController>();
        Assert.Contains("deleted", Shown(final.currentlyDisplayedElement!.mainText), StringComparison.Ordinal);
        Assert.Empty(SaveFiles());
        // Were saving still allowed, the next state save would put files back into the emptied
        // folder; the save further down tries just that.
        Assert.False(QRXAppManager.instance!.SavingIsAllowed);
        Assert.False(Handler.instance.GDPR_HasUserConsented());

        // Neither the back key nor the dimmer closes it; a save does not write.
        Assert.True(ui.OnAndroidBackButtonPressed());
        final.ViewDismissedByClickingDimmer();
        Assert.False(final.clickingDimmerDismissesView);
        VTLGameLogicSave();
        // Lets a late dismissal or a delayed write show itself before the checks.
        game.Host.StepSeconds(1);
        Assert.Same(final, top);
        Assert.Empty(SaveFiles());

        // The service holds no consent of these identifiers any more; the next start asks for consent again.
        Start(QRXUserDataRightsDesignation.GDPR, consented: false);
        Assert.False(Handler.instance.GDPR_HasUserConsented());
        Assert.True(QRXAppSessionInfo.isFreshInstall);
    }

    /// <summary>
    /// Runs the flow twice, first left by the warning's button1, then carried through. The single
    /// revoke request at the end shows that the abandoned run sent nothing, not even late.
    /// </summary>
    [Fact]
    public void Deletion_WarnsThenAsksForTheWord_AndGoBackLeavesEverything()
    {
        var manager = Start(QRXUserDataRightsDesignation.CCPA);
        int shown = 0;
        manager.onDeleteMyDataPromptShown.Subscribe(() => shown++);
        Choose("userDataDeleteMyData");
        var warning = Await<HNZMessageBoxController>();
        Assert.Equal(1, shown);
        Press(warning.currentlyDisplayedElement!.button1); // go back
        game.Host.StepSeconds(1);
        Assert.Empty(To(ServicesEndpoint.Revoke));
        Assert.True(Handler.instance.CCPA_HasUserConsented());

        manager.BeginDeleteMyDataFlow();
        Press(Await<HNZMessageBoxController>().currentlyDisplayedElement!.button2);
        TypeAndConfirm("delete");
        var final = Await<HNZUserDataRightsRevokedController>();
        Assert.Equal("Delete my data", Shown(final.currentlyDisplayedElement!.titleText));
        // Deletion goes to the Revoke endpoint, the same one that withdrawing consent uses.
        Assert.Single(To(ServicesEndpoint.Revoke));
        Assert.False(Handler.instance.CCPA_HasUserConsented());
    }

    /// <summary>
    /// What counts is the choice when Done is pressed, compared with the stored one. Two flips give
    /// the same choice and neither event nor request; one flip gives one event, a notice and a new
    /// consent.
    /// </summary>
    [Fact]
    public void CaliforniaRights_FlippedTwiceSendsNothing_FlippedOnceSendsTheConsentWithTheChoice()
    {
        var manager = Start(QRXUserDataRightsDesignation.CCPA);
        // Time for the start's own consent to go out, so that it is not taken for one caused by
        // the popup.
        game.Host.StepSeconds(1);
        int changes = 0;
        manager.onCaliforniaRightsSettingChanged.Subscribe(() => changes++);
        Assert.True(Handler.instance.CCPA_HasUserOptedOut()); // never chose
        int consents = To(ServicesEndpoint.Consent).Length;

        Choose("californiaRights");
        var view = Await<HNZUserDataRightsOptOutController>();
        var set = view.currentlyDisplayedElement!;
        Assert.True(set.optOutButtonFill!.ActiveSelf);
        Press(set.optOutButton);
        Assert.False(set.optOutButtonFill.ActiveSelf);
        Assert.True(ui.OnAndroidBackButtonPressed()); // consumed; nothing written, still open
        Assert.Same(view, top);
        // The back key left the popup open with its flipped state, so this press returns it to
        // opted out and Done finds nothing changed.
        Press(set.optOutButton);
        Press(set.doneButton);
        game.Host.StepSeconds(1);
        Assert.Equal(0, changes);
        Assert.Equal(consents, To(ServicesEndpoint.Consent).Length);
        Assert.False(ui.GetDisplayedViews().OfType<HNZMessageBoxController>().Any());

        manager.ShowCaliforniaRightsPopup();
        view = Await<HNZUserDataRightsOptOutController>();
        Press(view.currentlyDisplayedElement!.optOutButton);
        Press(view.currentlyDisplayedElement.doneButton);
        var notice = Await<HNZMessageBoxController>();
        Assert.Equal("California privacy rights", Shown(notice.currentlyDisplayedElement!.titleText));
        Assert.Equal(1, changes);
        Assert.False(Handler.instance.CCPA_HasUserOptedOut());
        // The notice can be on top before the consent has reached the server, so the test waits
        // for the count to rise above the one taken earlier.
        Assert.True(game.Host.StepUntil(() => { QRXThreadManager.instance?.DoUpdate(QRXTimeVals.ZERO); Thread.Sleep(1); return To(ServicesEndpoint.Consent).Length > consents; }, 2000));
        var consent = To(ServicesEndpoint.Consent)[^1];
        // The fill went from on to off, so the consent carries optOut=false in its query, not in
        // its body.
        Assert.Contains(consent.Query, q => q.Key == "optOut" && q.Value == "false");
    }

    /// <summary>
    /// Builds the view by hand with a layout for each device, so that one set is on screen and the
    /// other hidden. Text typed in one must reach the other, or a change of layout would lose it.
    /// </summary>
    [Fact]
    public void TheConfirmation_KeepsTheTypedTextAcrossLayouts_AndMovesTheWordAboveWhileTyping()
    {
        Start(QRXUserDataRightsDesignation.GDPR);
        var view = ui.InstantiateView<HNZUserDataRightsConfirmationController>(
            Resources.Load<GameObject>(HNZUserDataRightsManager.ConfirmationViewPath), "test")!;
        // Both devices' sets, as on a device that changes between them.
        foreach (var device in new[] { LayoutDevices.Phone, LayoutDevices.Tablet })
            if (!view.instancedLayouts.Any(i => i.layoutType.device == device))
                view.CreateLayoutInstance(Resources.Load<GameObject>(HNZUserDataRightsManager.ConfirmationViewPath + "_" + device)!.GetComponent<HNZUserDataRightsConfirmationElements>()!);
        Assert.Equal(2, view.instancedLayouts.Count);
        view.SetConfirmationCode("Delete");
        view.SetDeleteConfirmButton("Delete my data", null);
        ui.ShowView(view);
        game.Host.StepSeconds(0.5);
        // The first instance is taken as the one on screen and the second as the hidden one. The
        // code and the button set before ShowView have to reach both.
        var (shown, other) = (view.instancedLayouts[0], view.instancedLayouts[1]);
        // The limit is the length of the word, 6 for "Delete". With a word the field takes any
        // characters, unlike the digits-only field of a drawn number.
        Assert.Equal(6, other.confirmationInputField!.characterLimit);
        Assert.Equal(InputField.ContentType.Standard, other.confirmationInputField.contentType);

        // Focus decides which of the two code texts is active: the top one while the field is
        // edited, the bottom one otherwise. The short step gives the view frames to react.
        shown.confirmationInputField!.ActivateInputField();
        game.Host.StepSeconds(0.1);
        Assert.True(shown.confirmationCodeTextTop!.gameObject.ActiveSelf);
        Assert.False(shown.confirmationCodeTextBottom!.gameObject.ActiveSelf);
        shown.confirmationInputField.TypeText("DELETE");
        Assert.Equal("DELETE", other.confirmationInputField.text);
        Assert.True(other.confirmDeleteButton!.interactable);
        shown.confirmationInputField.DeactivateInputField();
        game.Host.StepSeconds(0.1);
        Assert.False(shown.confirmationCodeTextTop.gameObject.ActiveSelf);
        Assert.True(shown.confirmationCodeTextBottom.gameObject.ActiveSelf);
    }

    [Fact]
    public void WithoutAWord_AnEightDigitNumberIsDrawn_AndTheFieldTakesDigitsOnly()
    {
        Start(QRXUserDataRightsDesignation.GDPR);
        var view = ui.InstantiateView<HNZUserDataRightsConfirmationController>(
            Resources.Load<GameObject>(HNZUserDataRightsManager.ConfirmationViewPath), "test")!;
        var draws = new List<(int, int)>();
        // Replaced before the view is shown, so the draw goes through it. It records the bounds
        // and returns the lowest value, which makes the code known to the test.
        view.randomRange = (min, max) => { draws.Add((min, max)); return 10_000_000; };
        view.SetCopyConfirmButton(null);
        ui.ShowView(view);
        game.Host.StepSeconds(0.5);
        var set = view.currentlyDisplayedElement!;
        // Exactly one draw. Eight-digit numbers run from 10,000,000 to 99,999,999, so the upper
        // bound is one past the last valid value.
        Assert.Equal(new[] { (10_000_000, 100_000_000) }, draws);
        Assert.Equal("10000000", set.generatedConfirmationCode);
        Assert.Equal(InputField.ContentType.IntegerNumber, set.confirmationInputField!.contentType);
        // The "x" is dropped, and the 1 and seven zeros that remain are the eight digits of the
        // code.
        set.confirmationInputField.TypeText("1x0000000");
        Assert.Equal("10000000", set.confirmationInputField.text);
        Assert.True(set.confirmCopyButton!.interactable);
    }
}
