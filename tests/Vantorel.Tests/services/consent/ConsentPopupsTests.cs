/*
 * Plays the consent popups that hold the loading screen until the player chooses. A test normally
 * calls Boot, which starts the installed game for a country and checks that a popup is up, then
 * finds the visible popup with Showing and works it by taps or direct handler calls. Results are
 * read from the stored flags, the opened addresses and the loaded scenes. The world and the
 * country override are shared state: the override must be in place before the boot scene loads,
 * and Dispose undoes both after each test.
 */
using System.Numerics;
using Vantorel.Core;
using Vantorel.Engine;
using Vantorel.Engine.UI;
using Vantorel.Platform;
using Vantorel.Services;
using Vantorel.Standard;
using Handler = Vantorel.Services.QRXUserDataRightsFlagHandler;

namespace Vantorel.Tests.Services;

/// <summary>The consent popups of the loading screen, played through their buttons and links with real taps.</summary>
public sealed class ConsentPopupsTests : IDisposable
{
    /// <summary>
    /// Null until Boot, or the test itself, makes the world; host dereferences it unchecked, so
    /// nothing may touch host earlier.
    /// </summary>
    private InstalledGameWorld? game;
    private HeadlessHost host => game!.Host;

    public void Dispose()
    {
        game?.Dispose();
        // The override is static and would outlive this test, so it is cleared even when no world
        // was made.
        NativeUtilities.CountryCodeOverride = null;
    }

    /// <summary>A new player's boot in the country, held by the consent popups.</summary>
    private HNZUserDataRightsConsentHandler Boot(string country)
    {
        // The order matters: the boot picks the regime from the country, and askedAtBoot must be
        // true before the boot scene loads for the popups to hold it.
        NativeUtilities.CountryCodeOverride = country;
        game = new InstalledGameWorld();
        HNZUserDataRightsConsentHandler.askedAtBoot = true;
        host.LoadScene(VantorelGame.BootScene);
        host.StepFrames(5);
        var handler = GameObject.FindObjectsOfType<HNZUserDataRightsConsentHandler>().Single();
        Assert.True(handler.isShowingConsentPopup);
        return handler;
    }

    /// <summary>
    /// The handler keeps a portrait and a landscape copy of a popup, so inactive ones are filtered
    /// out. Single then throws when no copy, or more than one, is showing.
    /// </summary>
    private static T Showing<T>() where T : HNZUserDataRightsPopupBase
        => GameObject.FindObjectsOfType<T>().Single(p => p.gameObject.ActiveInHierarchy);

    private static Vector2 CentreOf(RectTransform rect)
    {
        // Corners 0 and 2 are diagonally opposite, so their midpoint is the centre: (100, 200) and
        // (300, 260) give (200, 230).
        var c = rect.GetWorldCorners();
        return new Vector2((c[0].X + c[2].X) / 2f, (c[0].Y + c[2].Y) / 2f);
    }

    private void Tap(Component button)
    {
        // Goes through the host's touch input rather than calling the button's handler; the two
        // frames let the tap take effect before the caller asserts.
        host.Tap(CentreOf((RectTransform)button.transform));
        host.StepFrames(2);
    }

    /// <summary>A screen point on the link of the text, or null where none of it is on screen.</summary>
    private static Vector2? PointOnLink(Text text, string id)
    {
        // Samples every third pixel of the 540x960 screen, 320 rows of 180 points, and returns the
        // first hit from y = 2 upwards. A negative index means no link at that point. The bounds
        // are fixed, so it does not follow a resized screen.
        for (int y = 2; y < 960; y += 3)
            for (int x = 2; x < 540; x += 3)
                if (text.FindIntersectingLink(new Vector2(x, y)) is int i and >= 0 && text.linkInfo[i].GetLinkID() == id) return new Vector2(x, y);
        return null;
    }

    private bool MainSceneStarted() => host.Runtime.Scenes.GetSceneByName(VantorelGame.MainScene) is not null;

    [Fact]
    public void UnderGDPR_DeclineShowsWhyAndHolds_AndAcceptGoesOnOnce()
    {
        var handler = Boot("DE");
        var consent = Showing<HNZUserDataRightsGDPRConsentPopup>();
        Assert.Equal(LocKey.HNZ_GDPR_CONSENT_TITLE.GetEnglish(), consent.popupHeader!.text);
        Assert.Contains("Vantorel", consent.gdprBody!.text);

        // Declining twice shows that going back leaves the same choice popup usable, since the
        // consent reference is not looked up again.
        for (int decline = 0; decline < 2; decline++)
        {
            // Planted as 1 before each decline, so that the 0 read afterwards has to come from
            // that decline and not from an earlier round or a missing key.
            PlayerPrefs.SetInt(Handler.GDPR_CONSENT_ACKNOWLEDGED_KEY, 1);
            Tap(consent.consentRevokedButton!);
            var revoked = Showing<HNZUserDataRightsConsentRevokedPopup>();
            Assert.Equal(LocKey.HNZ_GDPR_CONSENT_REVOKED_BODY.GetEnglish(), revoked.bodyText!.text);
            Assert.Equal(0, PlayerPrefs.GetInt(Handler.GDPR_CONSENT_ACKNOWLEDGED_KEY)); // written as revoked each time
            Assert.True(handler.isShowingRevokedPopup && Handler.instance.didDenyConsentOnInitialPopup);
            // Gives the boot ample frames in which it could wrongly go on while the decline's
            // answer is showing.
            host.StepFrames(200);
            Assert.False(MainSceneStarted());
            Tap(revoked.goBackButton!);
            Assert.False(handler.isShowingRevokedPopup);
        }

        Tap(consent.consentApprovedButton!);
        Assert.True(Handler.instance.GDPR_HasUserConsented());
        Assert.Equal(Handler.US_PRIVACY_NOT_APPLICABLE, NativeUtilities.GetDefaultSharedPreferencesString(Handler.US_PRIVACY_STRING_KEY));
        Assert.False(handler.isShowingConsentPopup);
        handler.ConsentApproved(); // a second press after the popup went: the boot does not start twice
        Assert.True(host.StepUntil(() => VantorelGame.HasStartedUp, 1000));
        // Counting the scenes by name catches a second load, which HasStartedUp alone would not
        // reveal.
        Assert.Equal(1, host.Runtime.Scenes.LoadedScenes.Count(s => s.Name == VantorelGame.MainScene));
    }

    [Fact]
    public void UnderCCPA_TheLinkOpensTheOptOut_BackShowsTheNotice_AndAcceptingOptsOut()
    {
        var handler = Boot("US");
        var notice = Showing<HNZUserDataRightsCCPAConsentPopup>();
        Assert.False(notice.termsOfServiceButton!.gameObject.ActiveSelf);
        Assert.Equal(LocKey.HNZ_CCPA_NEW_DISCLOSURE_BODY_B.Format("Vantorel"), notice.ccpaScrollViewText!.text);

        var link = PointOnLink(notice.ccpaScrollViewText, HNZUserDataRightsPopupBase.TEXT_LINK_CCPA);
        Assert.NotNull(link);
        // Tapped through the host, so the touch has to find its own way to the link, unlike the
        // direct HandleTextLinkTouch calls in the links test.
        host.Tap(link!.Value);
        host.StepFrames(2);
        var optOut = Showing<HNZUserDataRightsOptOutPopup>();
        Assert.False(notice.isShowing);
        Tap(optOut.goBackButton!);
        Assert.True(notice.isShowing && !handler.isShowingCCPAOptOutPopup);

        host.Tap(PointOnLink(notice.ccpaScrollViewText, HNZUserDataRightsPopupBase.TEXT_LINK_CCPA)!.Value);
        host.StepFrames(2);
        Tap(Showing<HNZUserDataRightsOptOutPopup>().acceptButton!);
        Assert.Equal(Handler.US_PRIVACY_OPTED_OUT, NativeUtilities.GetDefaultSharedPreferencesString(Handler.US_PRIVACY_STRING_KEY));
        // Consent and opt-out are separate flags: accepting here lets the player go on and records
        // the opt-out at the same time.
        Assert.True(Handler.instance.CCPA_HasUserConsented() && Handler.instance.CCPA_HasUserOptedOut());
        Assert.True(host.StepUntil(() => VantorelGame.HasStartedUp, 1000));
    }

    [Fact]
    public void AcceptingTheNotice_OptsIn()
    {
        Boot("US");
        // Accepting on the notice itself, without visiting the opt-out popup, is what writes the
        // opted-in string.
        Tap(Showing<HNZUserDataRightsCCPAConsentPopup>().consentApprovedButton!);
        Assert.Equal(Handler.US_PRIVACY_OPTED_IN, NativeUtilities.GetDefaultSharedPreferencesString(Handler.US_PRIVACY_STRING_KEY));
        Assert.True(host.StepUntil(() => VantorelGame.HasStartedUp, 1000));
    }

    [Fact]
    public void TermsAndPrivacyLinksOpenTheirPages_OnlyInsideTheVisibleText_ButAnywhereOnTheDeclinePopup()
    {
        Boot("DE");
        var consent = Showing<HNZUserDataRightsGDPRConsentPopup>();
        // The list is live: it is fetched before any link is touched, and the later checks see the
        // entries added since.
        var urls = host.Runtime.Application.OpenedUrls;
        consent.HandleTextLinkTouch(PointOnLink(consent.gdprBody!, HNZUserDataRightsPopupBase.TEXT_LINK_TOS)!.Value);
        consent.HandleTextLinkTouch(PointOnLink(consent.gdprBody!, HNZUserDataRightsPopupBase.TEXT_LINK_PP)!.Value);
        Assert.Equal(new[] { HNZStandardUIManager.termsOfServiceUrl, HNZStandardUIManager.privacyPolicyUrl }, urls);

        // The text scrolled so far that its link lies above the visible part of the well: a tap there is ignored.
        var content = consent.gdprBody!.rectTransform;
        var viewport = consent.scrollViewportArea!;
        // Moves the text up by 400 units plus a twentieth of the viewport's height, so a 600-unit
        // viewport gives 430. The link has to leave the viewport yet stay on the screen, or
        // PointOnLink could not find it.
        content.anchoredPosition += new Vector2(0f, viewport.rect.Height * 0.05f + 400f);
        var hidden = PointOnLink(consent.gdprBody, HNZUserDataRightsPopupBase.TEXT_LINK_TOS);
        Assert.NotNull(hidden);
        // Proves the setup: the point is on the link but outside the viewport, so only the
        // visibility test can reject the touch.
        Assert.False(RectTransformUtility.RectangleContainsScreenPoint(viewport, hidden!.Value));
        consent.HandleTextLinkTouch(hidden.Value);
        Assert.Equal(2, urls.Count);

        // The decline popup has no such test: its text is not in a scroll area.
        Tap(consent.consentRevokedButton!);
        var revoked = Showing<HNZUserDataRightsConsentRevokedPopup>();
        revoked.HandleTextLinkTouch(PointOnLink(revoked.bodyText!, HNZUserDataRightsPopupBase.TEXT_LINK_PP)!.Value);
        Assert.Equal(HNZStandardUIManager.privacyPolicyUrl, urls[^1]);
    }

    /// <summary>
    /// Every legal text's popup lies on the screen, title ribbon and buttons included, and its text's place ends
    /// where the text does (no empty room below a short text; a longer one scrolls in a panel as tall as the screen
    /// allows, which the game's own notices never need); the decline's answer covers the choice beneath it.
    /// </summary>
    [Theory]
    [InlineData("DE", 540, 960)]
    [InlineData("US", 540, 960)]
    [InlineData("DE", 720, 1280)]
    [InlineData("US", 1000, 1400)]
    [InlineData("DE", 1280, 800)]
    [InlineData("US", 1280, 800)]
    [InlineData("DE", 1400, 700)] // twice as wide as tall: the panel is drawn smaller to fit
    [InlineData("US", 1400, 700)]
    [InlineData("DE", 400, 1000)]
    public void TheLegalTextsPanels_FitTheirTextAndTheScreen(string country, int width, int height)
    {
        Boot(country);
        // Resized after the popup is already up, so the panel has to refit itself; the frames let
        // that happen, and Showing then picks the copy for the new shape.
        host.Resize(width, height);
        host.StepFrames(3);
        void Check(HNZUserDataRightsPopupBase popup, Text text, RectTransform area)
        {
            // The image named Dimmer is left out, so it may reach past the edges; the others get
            // half a pixel of tolerance.
            foreach (var image in popup.GetComponentsInChildren<Image>().Where(i => i.isActiveAndEnabled && i.gameObject.Name != "Dimmer"))
                foreach (var corner in image.rectTransform.GetWorldCorners())
                    Assert.True(corner.X >= -0.5f && corner.Y >= -0.5f && corner.X <= width + 0.5f && corner.Y <= height + 0.5f,
                        $"{popup.gameObject.Name}: {image.gameObject.Name} reaches {corner} off the {width}x{height} screen");
            var panel = popup.GetComponent<ConsentPanelFit>()!;
            // Positive room is empty space below the text, negative room is text cut off: an area
            // of 300 with a text of 260 leaves 40.
            float room = area.rect.Height - text.preferredHeight;
            // Spare room is allowed only when the area is already at its smallest. With a
            // smallestArea of 200, a text of 150 may leave 50 units, but an area of 300 may not.
            Assert.True(room <= 1f || area.rect.Height <= panel.smallestArea + 1f, $"{popup.gameObject.Name}: {room} units left below the text");
            // The game's notices are short enough to show whole at every shape (the well starts right under the ribbon).
            Assert.True(room >= -1f, $"{popup.gameObject.Name}: {-room} units of the text cut off below its well");
        }
        // Only the GDPR choice leads to the decline popup, so the US cases end after the notice.
        if (country == "US")
        {
            var notice = Showing<HNZUserDataRightsCCPAConsentPopup>();
            Check(notice, notice.ccpaScrollViewText!, notice.scrollViewportArea!);
            return;
        }
        var consent = Showing<HNZUserDataRightsGDPRConsentPopup>();
        Check(consent, consent.gdprBody!, consent.scrollViewportArea!);
        Tap(consent.consentRevokedButton!);
        host.StepFrames(3);
        var revoked = Showing<HNZUserDataRightsConsentRevokedPopup>();
        // Compares sizes only, each panel by its own rect; an answer smaller either way would
        // leave the choice visible around it.
        var covered = consent.GetComponent<ConsentPanelFit>()!.panel!.rect;
        var covering = revoked.GetComponent<ConsentPanelFit>()!.panel!.rect;
        Assert.True(covering.Width >= covered.Width && covering.Height >= covered.Height, $"the choice's panel {covered} shows around the answer's {covering}");
        Assert.True(revoked.bodyText!.textBounds.Height <= revoked.bodyText.rectTransform.rect.Height + 1f); // made smaller where it must
    }

    [Fact]
    public void TurningThePhone_SwapsTheCopyOfThePopupThatShows()
    {
        var handler = Boot("DE");
        Assert.True(handler.gdprConsentPopupPortrait!.isShowing && !handler.gdprConsentPopupLandscape!.isShowing);
        // Called directly so that the choice and the decline's answer are both up before the turn;
        // both must then swap to their landscape copies.
        handler.ConsentRevoked();
        host.Resize(960, 540);
        host.StepFrames(3);
        Assert.True(handler.gdprConsentPopupLandscape.isShowing && !handler.gdprConsentPopupPortrait.isShowing);
        Assert.True(handler.gdprRevokedPopupLandscape!.isShowing && !handler.gdprRevokedPopupPortrait!.isShowing);
    }

    [Fact]
    public void AReturningPlayerWhoAccepted_SeesNoPopup()
    {
        NativeUtilities.CountryCodeOverride = "DE";
        game = new InstalledGameWorld();
        HNZUserDataRightsConsentHandler.askedAtBoot = true;
        PlayerPrefs.SetInt(Handler.GDPR_CONSENT_ACCEPTED_KEY, 1);
        // Marks the migration as done. Otherwise it would run at boot, find no old consent and
        // overwrite the accepted flag just set with 0.
        PlayerPrefs.SetInt(Handler.MIGRATION_KEY, 1);
        // Boot cannot be used here, because it asserts that a popup is showing.
        game.StartAsTheProgramDoes();
        // Inactive objects are included, so the popups must not exist at all, not merely be
        // hidden.
        Assert.Empty(GameObject.FindObjectsOfType<HNZUserDataRightsPopupBase>(includeInactive: true));
    }
}
