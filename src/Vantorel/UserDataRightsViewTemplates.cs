/*
 * Registers the resource templates of four privacy views and builds their object trees in code.
 * Register calls RegisterView for each view, which adds a factory per device for the element set
 * and one for the controller that loads those sets when it runs. The view builders start from
 * Panel, place their bands and wells by distance from the face's top, and store in the set the
 * controls to be reached later. Fixed wording is written during building; a text left unset here
 * is filled through the set's fields.
 */
using System.Numerics;
using Vantorel.Core;
using Vantorel.Engine;
using Vantorel.Engine.UI;
using Vantorel.Game.Screens;
using Vantorel.Services;
using Vantorel.UI;
using Color = Vantorel.Engine.Color;

namespace Vantorel;

/// <summary>
/// The templates of the four user-data-rights views (typed confirmation, request status, California rights, final
/// view) in the game's style: a themed panel with its title ribbon, the texts in bands, wells for the word to type
/// and the claim code, the buttons along the bottom; one element set for phones and one for tablets. Like the consent
/// popups these views speak English, so their fixed labels are set once here.
/// </summary>
public static class UserDataRightsViewTemplates
{
    /// <summary>
    /// The views start their content at 290 or 300, at least 60 below the ribbon; a taller ribbon
    /// means moving those tops too.
    /// </summary>
    private const float RibbonHeight = 230f, ButtonWidth = 620f;

    public static void Register(EngineRuntime runtime)
    {
        // The compiler checks that controller, elements and builder fit together, but not that the
        // path belongs to them: a swapped path would load a different view.
        RegisterView<HNZUserDataRightsConfirmationController, HNZUserDataRightsConfirmationElements>(runtime, HNZUserDataRightsManager.ConfirmationViewPath, Confirmation);
        RegisterView<HNZUserDataRightsRequestStatusController, HNZUserDataRightsRequestStatusElements>(runtime, HNZUserDataRightsManager.RequestStatusViewPath, RequestStatus);
        RegisterView<HNZUserDataRightsOptOutController, HNZUserDataRightsOptOutElements>(runtime, HNZUserDataRightsManager.OptOutViewPath, OptOut);
        RegisterView<HNZUserDataRightsRevokedController, HNZUserDataRightsRevokedElements>(runtime, HNZUserDataRightsManager.RevokedViewPath, Revoked);
    }

    /// <summary>
    /// Drives both the registering and the loading loop in RegisterView, so the two cannot cover
    /// different devices.
    /// </summary>
    private static readonly LayoutDevices[] Devices = { LayoutDevices.Phone, LayoutDevices.Tablet };

    private static void RegisterView<TController, TElements>(EngineRuntime runtime, string path, Func<LayoutDevices, TElements> build)
        where TController : QRXMultiLayoutUI<TElements>, new() where TElements : HNZUserDataRightsElementsBase, new()
    {
        // Stored under the path, an underscore and the device's enum text, as in path_Tablet. The
        // controller's factory below looks the set up by the same composed name.
        foreach (var device in Devices) runtime.Resources.RegisterTemplate(path + "_" + device, () => build(device).gameObject);
        runtime.Resources.RegisterTemplate(path, () =>
        {
            var root = UIObjects.CreateRect(typeof(TController).Name);
            root.Stretch();
            var controller = root.gameObject.AddComponent<TController>();
            // A set that does not load, or lacks the TElements component, is passed over silently
            // and the controller gets one layout fewer.
            foreach (var device in Devices)
                if (Resources.Load<GameObject>(path + "_" + device)?.GetComponent<TElements>() is { } set) controller.layoutTemplates.Add(set);
            return root.gameObject;
        });
    }

    /// <summary>An element set with the themed panel of the height, its title ribbon; returns the set, the face and the title.</summary>
    private static (T set, RectTransform face, Text title) Panel<T>(string name, LayoutDevices device, float height) where T : HNZUserDataRightsElementsBase, new()
    {
        var set = VTLPopupParts.ElementSet<T>(name, device);
        var (holder, _, face, motion) = VTLPopupParts.Frame((RectTransform)set.transform, new Vector2(VTLPopupParts.PanelWidth(device), height));
        // These two fields come from the shared elements base, which is why T is constrained to
        // it; the view builders rely on this method to fill them.
        set.presentationTarget = holder;
        set.motion = motion;
        // The title is returned without wording. Confirmation and Revoked keep it in their set to
        // be filled later, while RequestStatus and OptOut write a fixed English heading into it.
        return (set, face, VTLPopupParts.TitleRibbon(face, RibbonHeight));
    }

    /// <summary>A wrapped body text in a band measured from the face's top.</summary>
    private static Text BodyBand(RectTransform face, string name, float top, float height, LocKey? english = null)
    {
        var text = VTLPopupParts.Band(face, name, VTLTextStyle.Body, top, height, 90f);
        text.fontSize = 80;
        text.fontSizeMax = 80;
        text.fontSizeMin = 40;
        text.enableWordWrapping = true;
        // Without a key the wording is left alone, for callers that store the text in their set,
        // as with MainText.
        if (english is { } key) text.text = key.GetEnglish();
        return text;
    }

    /// <summary>A rounded well across the face with a large centred text (the word to type, the claim code).</summary>
    private static Text WellText(RectTransform face, string name, float top, float height, VTLTextStyle style, int fontSize)
    {
        var well = VTLPopupParts.Well(face, top, height);
        // The given name goes on the well; the label inside is called Text in each of them.
        well.gameObject.Name = name;
        var text = VTLTheme.Label(well, "Text", style);
        text.rectTransform.Stretch(40, 10, 40, 10);
        text.fontSize = fontSize;
        text.enableAutoSizing = true;
        // The size passed in is the start and also the ceiling: a claim code shows at 150 if it
        // fits and shrinks to 40 at the least.
        text.fontSizeMax = fontSize;
        text.fontSizeMin = 40;
        return text;
    }

    /// <summary>
    /// The x value shifts the button from the middle of the bottom edge. Zero centres a single
    /// button; plus and minus ButtonWidth * 0.56 put a pair at 347.2 either side, leaving 694.4 -
    /// 620 = 74.4 units between them.
    /// </summary>
    private static VTLThemeButton Button(RectTransform face, string name, VTLButtonStyle style, LocKey? english, float x)
    {
        var button = VTLPopupParts.BottomButton(face, name, style, ButtonWidth, null, x);
        if (english is { } key) button.label!.text = key.GetEnglish();
        button.label!.enableAutoSizing = true;
        // One line made smaller rather than two: a second line would run under the button's gleam.
        button.label.enableWordWrapping = false;
        // The style's size is the upper bound, so fitting only shrinks the label, into 620 - 60 =
        // 560 units of width.
        button.label.fontSizeMax = button.label.fontSize;
        button.label.fontSizeMin = 40;
        button.label.rectTransform.Stretch(30, 10, 30, 10);
        return button;
    }

    // ----- the views -----

    private static HNZUserDataRightsConfirmationElements Confirmation(LayoutDevices device)
    {
        // Bands from the face's top: main text 290 to 620, upper reminder 630 to 760, input 770 to
        // 970, lower reminder 990 to 1120. The rest of the 1560 is left for the buttons, so a
        // taller band means moving those under it.
        var (set, face, title) = Panel<HNZUserDataRightsConfirmationElements>("UserDataRightsConfirmation", device, 1560f);
        set.titleText = title;
        set.mainText = BodyBand(face, "MainText", 290f, 330f);
        set.confirmationCodeTextTop = CodeReminder(face, "CodeAbove", 630f);
        set.confirmationInputField = InputWell(face, 770f, 200f);
        set.confirmationCodeTextBottom = CodeReminder(face, "CodeBelow", 990f);
        set.cancelButton = Button(face, "CancelButton", VTLButtonStyle.Secondary, LocKey.HNZ_CANCEL, -ButtonWidth * 0.56f);
        set.confirmCopyButton = Button(face, "ConfirmCopyButton", VTLButtonStyle.Primary, LocKey.HNZ_GDPR_CONFIRMATION_PORTABILITY_BUTTON, ButtonWidth * 0.56f);
        // Takes the same place as the copy button, so no more than one of the two may be active at
        // a time.
        var delete = Button(face, "ConfirmDeleteButton", VTLButtonStyle.Premium, LocKey.HNZ_GDPR_CONFIRMATION_RTBF_BUTTON, ButtonWidth * 0.56f);
        set.confirmDeleteButton = delete;
        set.confirmDeleteButtonText = delete.label;
        // Both confirm buttons start hidden and the one that suits the request has to be activated
        // later; until then Cancel is the only button to see.
        set.confirmCopyButton.gameObject.SetActive(false);
        delete.gameObject.SetActive(false);
        return set;
    }

    /// <summary>The reminder of the word to type, in the premium colour, above or below the field.</summary>
    private static Text CodeReminder(RectTransform face, string name, float top)
    {
        var text = VTLPopupParts.Band(face, name, VTLTextStyle.Button, top, 130f, 90f);
        text.color = VTLTheme.PremiumFace;
        return text;
    }

    /// <summary>The input field in a light well: the typed text in dark letters, the placeholder in grey.</summary>
    private static InputField InputWell(RectTransform face, float top, float height)
    {
        var rect = UIObjects.CreateRect("ConfirmationInput", face, new Vector2(0f, 1f), new Vector2(1f, 1f), Vector2.Zero, Vector2.Zero);
        // The rectangle hangs from the face's top edge, where distances downward are negative: top
        // 770 and height 200 give -970 here and -770 below. These offsets replace the zero
        // position and size passed to CreateRect.
        rect.offsetMin = new Vector2(VTLTheme.Spacing * 2f, -top - height);
        rect.offsetMax = new Vector2(-VTLTheme.Spacing * 2f, -top);
        var well = VTLTheme.Rounded(rect, Color.FromBytes(236, 232, 255));
        // The well is the surface a tap has to hit to start typing.
        well.raycastTarget = true;
        var field = rect.gameObject.AddComponent<InputField>();
        field.targetGraphic = well;
        var placeholder = VTLTheme.Label(rect, "Placeholder", VTLTextStyle.Body);
        placeholder.rectTransform.Stretch(40, 0, 40, 0);
        placeholder.color = Color.FromBytes(120, 112, 150);
        placeholder.fontSize = 76;
        placeholder.text = LocKey.HNZ_GDPR_CONFIRMATION_INPUT_PLACEHOLDER.GetEnglish();
        var text = VTLTheme.Label(rect, "Text", VTLTextStyle.Body);
        text.rectTransform.Stretch(40, 0, 40, 0);
        text.color = Color.FromBytes(40, 30, 70);
        text.fontSize = 96;
        field.textComponent = text;
        field.placeholder = placeholder;
        return field;
    }

    private static HNZUserDataRightsRequestStatusElements RequestStatus(LayoutDevices device)
    {
        // Bands from the face's top: status 290 to 460, introduction 480 to 680, claim code 690 to
        // 920, link 950 to 1100.
        var (set, face, title) = Panel<HNZUserDataRightsRequestStatusElements>("UserDataRightsRequestStatus", device, 1560f);
        title.text = LocKey.HNZ_GDPR_PORTABILITY_HEADER.GetEnglish();
        set.statusText = WellText(face, "Status", 290f, 170f, VTLTextStyle.Button, 96);
        set.statusText.color = VTLTheme.PremiumFace;
        BodyBand(face, "CodeIntro", 480f, 200f, LocKey.HNZ_GDPR_PORTABILITY_BODY_2);
        set.claimCodeText = WellText(face, "ClaimCode", 690f, 230f, VTLTextStyle.Number, 150);
        var link = VTLPopupParts.Band(face, "StatusPageLink", VTLTextStyle.Body, 950f, 150f, 90f);
        link.text = "<u>" + LocKey.HNZ_GDPR_PORTABILITY_STATUS_PAGE.GetEnglish() + "</u>";
        // Lets the underline tags be read as formatting instead of being shown as letters.
        link.richText = true;
        link.color = VTLTheme.SecondaryFace;
        // The text itself is the button's target, with no face behind it, so it has to receive the
        // taps.
        link.raycastTarget = true;
        set.urlButton = link.gameObject.AddComponent<Button>();
        set.urlButton.targetGraphic = link;
        set.doneButton = Button(face, "DoneButton", VTLButtonStyle.Primary, LocKey.HNZ_DONE, 0f);
        return set;
    }

    private static HNZUserDataRightsOptOutElements OptOut(LayoutDevices device)
    {
        var (set, face, title) = Panel<HNZUserDataRightsOptOutElements>("UserDataRightsOptOut", device, 1400f);
        title.text = LocKey.HNZ_CCPA_CALIFORNIA_RIGHTS_TITLE.GetEnglish();
        BodyBand(face, "Body", 290f, 420f, LocKey.HNZ_CCPA_CALIFORNIA_RIGHTS_BODY);
        var row = UIObjects.CreateRect("OptOutRow", face, new Vector2(0f, 1f), new Vector2(1f, 1f), Vector2.Zero, Vector2.Zero);
        // Covers 760 to 960 below the face's top, 50 under the body text, which ends at 290 + 420
        // = 710.
        row.offsetMin = new Vector2(VTLTheme.Spacing * 2f, -760f - 200f);
        row.offsetMax = new Vector2(-VTLTheme.Spacing * 2f, -760f);
        var inset = VTLTheme.Inset(row);
        inset.raycastTarget = true;
        // The button sits on the whole 200-high row and not on the box alone, which gives the
        // choice a wide target.
        set.optOutButton = row.gameObject.AddComponent<Button>();
        set.optOutButton.targetGraphic = inset;
        var box = UIObjects.CreateRect("CheckBox", row, new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(110f, 0f), new Vector2(120f, 120f));
        VTLTheme.Rounded(box, Color.FromBytes(236, 232, 255));
        var tick = UIObjects.CreateRect("CheckMark", box);
        tick.Stretch(20, 20, 20, 20);
        VTLTheme.Rounded(tick, VTLTheme.PrimaryFace);
        // The tick is handed over without its box, so it can be switched off while the empty box
        // stays visible. It is left active here, so the stored choice has to be applied when the
        // view is shown.
        set.optOutButtonFill = tick.gameObject;
        var label = VTLTheme.Label(row, "Label", VTLTextStyle.Body, TextAnchor.MiddleLeft);
        // The box is centred at 110 and 120 wide, so it ends at 170 and the label starts 40 after
        // it.
        label.rectTransform.Stretch(210, 0, 40, 0);
        label.fontSize = 76;
        label.enableAutoSizing = true;
        label.fontSizeMax = 76;
        label.fontSizeMin = 40;
        label.enableWordWrapping = true;
        label.text = LocKey.HNZ_CCPA_CALIFORNIA_OPT_OUT_RADIO.GetEnglish();
        set.doneButton = Button(face, "DoneButton", VTLButtonStyle.Primary, LocKey.HNZ_DONE, 0f);
        return set;
    }

    private static HNZUserDataRightsRevokedElements Revoked(LayoutDevices device)
    {
        var (set, face, title) = Panel<HNZUserDataRightsRevokedElements>("UserDataRightsRevoked", device, 1000f);
        // Neither text gets wording here, so one layout can serve whatever heading and message are
        // put into the two fields.
        set.titleText = title;
        set.mainText = BodyBand(face, "MainText", 300f, 600f);
        return set;
    }
}
