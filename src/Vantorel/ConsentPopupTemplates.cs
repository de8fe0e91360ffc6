using System.Numerics;
using Vantorel.Core;
using Vantorel.Engine;
using Vantorel.Engine.UI;
using Vantorel.Services;
using Vantorel.UI;
using Color = Vantorel.Engine.Color;

using Vantorel.Game.Screens;

namespace Vantorel;

/// <summary>
/// The templates of the consent popups of the loading scene, in the game's style: a dimmed screen, a panel with its
/// title ribbon, the legal text in a scrolling well and the buttons along the bottom; one copy for phones held
/// upright, one for phones turned, one for tablets. The consent texts are English (the CCPA notice follows the
/// player's language; the popup sets it), so the button labels are set once here and not followed.
/// </summary>
public static class ConsentPopupTemplates
{
    public static void Register(EngineRuntime runtime)
    {
        foreach (var layout in Enum.GetValues<ConsentPopupLayout>())
        {
            var l = layout;
            runtime.Resources.RegisterTemplate(ConsentPopupPaths.Of(ConsentPopupKind.GDPRConsent, l), () => GDPRConsent(l));
            runtime.Resources.RegisterTemplate(ConsentPopupPaths.Of(ConsentPopupKind.CCPAConsent, l), () => CCPAConsent(l));
            runtime.Resources.RegisterTemplate(ConsentPopupPaths.Of(ConsentPopupKind.Revoked, l), () => Revoked(l));
            runtime.Resources.RegisterTemplate(ConsentPopupPaths.Of(ConsentPopupKind.OptOut, l), () => OptOut(l));
        }
    }

    /// <summary>
    /// The panel's largest size in canvas units (<see cref="ConsentPanelFit"/> makes it as tall as its text needs). The loading canvas is 2048 units wide; an upright phone's is taller
    /// than that, a turned 16:9 phone's only 1152 units tall.
    /// </summary>
    public static Vector2 PanelSize(ConsentPopupLayout layout) => layout switch
    {
        ConsentPopupLayout.PhoneLandscape => new Vector2(1960f, 1000f),
        ConsentPopupLayout.Tablet => new Vector2(1600f, 2000f),
        _ => new Vector2(1840f, 2300f),
    };

    private const float RibbonHeight = 230f, ButtonRow = 330f, ButtonWidth = 640f;

    /// <summary>How far the title ribbon reaches down into the face (it stands out above the panel by the rest).</summary>
    private const float RibbonInside = RibbonHeight * 0.6f;

    /// <summary>The legal texts are read closely: a little larger than the body texts of the other popups.</summary>
    private const int LegalTextSize = 86;

    private static GameObject GDPRConsent(ConsentPopupLayout layout)
    {
        var (root, face) = Frame("GDPRConsentPopup_" + layout, layout);
        var popup = root.gameObject.AddComponent<HNZUserDataRightsGDPRConsentPopup>();
        popup.popupHeader = VTLPopupParts.TitleRibbon(face, RibbonHeight);
        (popup.gdprScrollRectLegalInfo, popup.gdprBody, popup.scrollViewportArea) = LegalScroll(root, face, layout);
        popup.consentApprovedButton = Button(face, "AcceptButton", VTLButtonStyle.Primary, LocKey.HNZ_GDPR_CONSENT_BUTTON_ACCEPT, ButtonWidth * 0.6f);
        popup.consentRevokedButton = Button(face, "DeclineButton", VTLButtonStyle.Secondary, LocKey.HNZ_GDPR_CONSENT_BUTTON_DECLINE, -ButtonWidth * 0.6f);
        return root.gameObject;
    }

    private static GameObject CCPAConsent(ConsentPopupLayout layout)
    {
        var (root, face) = Frame("CCPAConsentPopup_" + layout, layout);
        var popup = root.gameObject.AddComponent<HNZUserDataRightsCCPAConsentPopup>();
        popup.ccpaBackground = Background(face);
        Title(face, LocKey.HNZ_CCPA_DISCLOSURE_TITLE);
        // The short notice with separate terms and privacy buttons: kept in the template, hidden for the scroll text.
        var simple = UIObjects.CreateRect("SimpleBody", face);
        simple.Stretch(VTLTheme.Spacing * 2f, ButtonRow, VTLTheme.Spacing * 2f, RibbonInside + VTLTheme.Spacing);
        var simpleText = VTLTheme.Label(simple, "Text", VTLTextStyle.Body);
        simpleText.text = LocKey.HNZ_CCPA_NEW_DISCLOSURE_BODY_A.GetEnglish();
        popup.ccpaSimpleBodyTextContainer = simple.gameObject;
        popup.termsOfServiceButton = Button(face, "TermsButton", VTLButtonStyle.Secondary, LocKey.HNZ_TERMS_OF_SERVICE, -ButtonWidth * 0.6f);
        popup.privacyPolicyButton = Button(face, "PrivacyButton", VTLButtonStyle.Secondary, LocKey.HNZ_PRIVACY_POLICY, ButtonWidth * 0.6f);
        (popup.ccpaScrollRectLegalInfo, popup.ccpaScrollViewText, popup.scrollViewportArea) = LegalScroll(root, face, layout);
        popup.consentApprovedButton = Button(face, "AcceptButton", VTLButtonStyle.Primary, LocKey.HNZ_ACCEPT, 0f);
        return root.gameObject;
    }

    private static GameObject Revoked(ConsentPopupLayout layout)
    {
        var (root, face) = Frame("ConsentRevokedPopup_" + layout, layout);
        var popup = root.gameObject.AddComponent<HNZUserDataRightsConsentRevokedPopup>();
        popup.headerText = VTLPopupParts.TitleRibbon(face, RibbonHeight);
        var well = Well(face);
        popup.bodyText = VTLTheme.Label(well, "Body", VTLTextStyle.Body);
        popup.bodyText.rectTransform.Stretch(VTLTheme.Spacing, VTLTheme.Spacing, VTLTheme.Spacing, VTLTheme.Spacing);
        popup.bodyText.raycastTarget = true;
        popup.bodyText.enableAutoSizing = true;
        popup.bodyText.fontSizeMax = LegalTextSize;
        popup.bodyText.fontSizeMin = 30;
        FitToText(root, face, popup.bodyText.rectTransform, popup.bodyText, layout).coversOthers = true;
        popup.goBackButton = Button(face, "GoBackButton", VTLButtonStyle.Primary, LocKey.HNZ_GDPR_CONSENT_REVOKED_BUTTON, 0f);
        return root.gameObject;
    }

    private static GameObject OptOut(ConsentPopupLayout layout)
    {
        var (root, face) = Frame("OptOutPopup_" + layout, layout);
        var popup = root.gameObject.AddComponent<HNZUserDataRightsOptOutPopup>();
        popup.ccpaBackground = Background(face);
        Title(face, LocKey.HNZ_CCPA_OPT_OUT_TITLE);
        (popup.scrollRectLegalInfo, popup.ccpaBody, popup.scrollViewportArea) = LegalScroll(root, face, layout);
        popup.ccpaBody.text = LocKey.HNZ_CCPA_OPT_OUT_BODY.GetEnglish();
        popup.acceptButton = Button(face, "AcceptButton", VTLButtonStyle.Primary, LocKey.HNZ_ACCEPT, ButtonWidth * 0.6f);
        popup.goBackButton = Button(face, "GoBackButton", VTLButtonStyle.Secondary, LocKey.HNZ_BACK, -ButtonWidth * 0.6f);
        return root.gameObject;
    }

    // ----- parts -----

    /// <summary>
    /// The popup's root filling its parent, a dimmer that takes every touch outside the panel, and the panel's face
    /// (at the copy's largest size until its text sizes it).
    /// </summary>
    private static (RectTransform root, RectTransform face) Frame(string name, ConsentPopupLayout layout)
    {
        var root = UIObjects.CreateRect(name);
        root.Stretch();
        var dimmer = UIObjects.CreateRect("Dimmer", root).gameObject.AddComponent<Image>();
        dimmer.rectTransform.Stretch();
        dimmer.color = VTLTheme.Dimmer;
        var face = VTLTheme.Panel(root, "Panel", PanelSize(layout), Vector2.Zero);
        return (root, face);
    }

    /// <summary>The panel sized to the text shown in <paramref name="area"/> and to the screen.</summary>
    private static ConsentPanelFit FitToText(RectTransform root, RectTransform face, RectTransform area, Text text, ConsentPopupLayout layout)
    {
        var fit = root.gameObject.AddComponent<ConsentPanelFit>();
        fit.panel = (RectTransform)face.Parent!;
        fit.area = area;
        fit.text = text;
        fit.largest = PanelSize(layout);
        return fit;
    }

    private static void Title(RectTransform face, LocKey key) => VTLPopupParts.TitleRibbon(face, RibbonHeight).text = key.GetEnglish();

    private static RectTransform Well(RectTransform face)
    {
        var well = UIObjects.CreateRect("Well", face);
        well.Stretch(VTLTheme.Spacing * 1.5f, ButtonRow + 20f, VTLTheme.Spacing * 1.5f, RibbonInside + VTLTheme.Spacing);
        VTLTheme.Inset(well);
        return well;
    }

    /// <summary>
    /// The legal text: a rich text in a clipped, vertically scrolling well, the panel sized to it and to the screen
    /// (<see cref="ConsentPanelFit"/>); returns the scroll area, the text and the visible area.
    /// </summary>
    private static (ScrollRect scroll, Text text, RectTransform viewport) LegalScroll(RectTransform root, RectTransform face, ConsentPopupLayout layout)
    {
        var well = Well(face);
        var viewport = UIObjects.CreateRect("Viewport", well);
        viewport.Stretch(VTLTheme.Spacing, VTLTheme.Spacing * 0.75f, VTLTheme.Spacing, VTLTheme.Spacing * 0.75f);
        viewport.gameObject.AddComponent<RectMask2D>();
        var scroll = well.gameObject.AddComponent<ScrollRect>();
        scroll.horizontal = false;
        scroll.movementType = ScrollRect.MovementType.Clamped;
        scroll.viewport = viewport;
        var content = CelebrationsTemplates.ScrollContent(scroll);
        var text = content.gameObject.AddComponent<Text>();
        text.fontSize = LegalTextSize;
        text.color = VTLTheme.BodyText;
        text.alignment = TextAnchor.UpperLeft;
        text.raycastTarget = true; // clicks on the text find its links
        FitToText(root, face, viewport, text, layout);
        return (scroll, text, viewport);
    }

    private static VTLThemeButton Button(RectTransform face, string name, VTLButtonStyle style, LocKey label, float x)
    {
        var button = VTLPopupParts.BottomButton(face, name, style, ButtonWidth, null, x);
        button.label!.text = label.GetEnglish();
        button.label.enableAutoSizing = true;
        button.label.fontSizeMax = button.label.fontSize;
        button.label.fontSizeMin = 36;
        return button;
    }

    /// <summary>The notice's background picture across the face, under everything else on it.</summary>
    private static Image Background(RectTransform face)
    {
        var picture = UIObjects.CreateRect("Background", face).gameObject.AddComponent<Image>();
        picture.rectTransform.Stretch(VTLTheme.PanelRimWidth, VTLTheme.PanelRimWidth, VTLTheme.PanelRimWidth, VTLTheme.PanelRimWidth);
        picture.color = new Color(1f, 1f, 1f, 0.35f);
        picture.raycastTarget = false;
        picture.enabled = false;
        return picture;
    }
}
