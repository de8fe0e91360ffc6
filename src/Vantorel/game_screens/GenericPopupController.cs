using System.Globalization;
using System.Numerics;
using Vantorel.Analytics;
using Vantorel.Core;
using Vantorel.Engine;
using Vantorel.Engine.UI;
using Vantorel.Services;
using Vantorel.UI;
using Color = Vantorel.Engine.Color;

namespace Vantorel.Game.Screens;

/// <summary>
/// What one generic confirmation popup shows: its name for analytics, the texts (a text key, or a text shown
/// unchanged), the body visual's template, the gleams, the button texts and modes, and whether the diamond display
/// stays. Made in code (the interface manager holds the four purchase confirmations' settings).
/// </summary>
public sealed class GenericPopupSettings
{
    public enum LeftButtonMode { Default = 0, Off = 1, Diamonds = 2 }
    public enum RightButtonMode { Default = 0, Off = 1, RV = 2 }
    public enum SingleButtonMode { Default = 0, Off = 1, RV = 2 }
    public enum ButtonLayout { TwoButtons = 0, SingleButton = 1 }

    public string popupName = "";
    /// <summary>Text keys of the header and body; a non-empty <see cref="headerText"/> / <see cref="bodyText"/> wins.</summary>
    public LocKey? headerKey, bodyKey;
    public string headerText = "", bodyText = "";
    /// <summary>The body visual's template; the built-in icon-and-quantity view when none is set.</summary>
    public GameObject? bodyVisualsPrefab;
    public bool addGleamLeft, addGleamRight, addGleamSingle;
    public LocKey? leftButtonKey, rightButtonKey, singleButtonKey;
    public string leftButtonText = "", rightButtonText = "", singleButtonText = "";
    public LeftButtonMode leftButtonMode;
    public RightButtonMode rightButtonMode;
    public SingleButtonMode singleButtonMode;
    public bool showDiamondDisplay = true;

    public LocText HeaderText => Text(headerText, headerKey);
    public LocText BodyText => Text(bodyText, bodyKey);
    public LocText LeftText => Text(leftButtonText, leftButtonKey);
    public LocText RightText => Text(rightButtonText, rightButtonKey);
    public LocText SingleText => Text(singleButtonText, singleButtonKey);

    private static LocText Text(string text, LocKey? key) => text.Length > 0 ? text : key is { } k ? k : "";
}

/// <summary>
/// The generic popup's default body visual (and the power-up and boost confirmations' icon views): an icon on a
/// soft glow with an optional quantity badge ("x3").
/// </summary>
public class GenericBodyVisual : MonoBehaviour
{
    public Image? icon;
    public Text? qtyText;

    public void SetIcon(string spriteName)
    {
        if (icon is not null) icon.sprite = VTLRewardIcons.Get(spriteName);
    }

    public void SetQuantity(LocText text)
    {
        if (qtyText is null) return;
        LocalizeText.Show(qtyText, text);
        qtyText.gameObject.SetActive(!text.IsEmpty);
    }

    public const string TemplateKey = OrbalonLazyLoadingDefinitions.Folder + "GenericBodyVisual";

    public static GameObject Build()
    {
        var root = UIObjects.CreateRect("GenericBodyVisual");
        root.Stretch();
        var view = root.gameObject.AddComponent<GenericBodyVisual>();
        var glow = UIObjects.CreateRect("Glow", root, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(460f, 460f));
        var glowImage = glow.gameObject.AddComponent<Image>();
        glowImage.sprite = ProceduralTextures.Circle(96);
        glowImage.color = new Color(1f, 0.9f, 0.5f, 0.16f);
        glowImage.raycastTarget = false;
        view.icon = VTLPopupParts.Icon(root, "Icon", VTLRewardIcons.Unknown, new Vector2(340f, 340f), Vector2.Zero, new Vector2(0.5f, 0.5f));
        var qty = UIObjects.CreateRect("Quantity", root, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(170f, -130f), new Vector2(260f, 150f));
        view.qtyText = VTLPopupParts.Number(qty, "Qty", 120);
        view.qtyText.gameObject.SetActive(false);
        return root.gameObject;
    }
}

/// <summary>One layout of the generic popup.</summary>
public class GenericPopupElements : VTLPopupElements
{
    public RectTransform? twoButtonsGroup, singleButtonsGroup;
    public VTLThemeButton? leftButton, rightButton, singleButton;
    public Image? leftButtonIcon, rvIcon, rightRvIcon;
    public Text? leftButtonText, rightButtonText, singleButtonText;
    public Image? singleButtonFill, singleButtonBase;
    public Button? exitButton;
    public Text? headerText, bodyText;
    public RectTransform? bodyVisualsParent;
    public GameObject? instantiatedBodyVisuals;
    public VTLGleam? leftGleam, rightGleam, singleButtonGleam;
    public DiamondDisplay? diamondDisplay;
    public Color affordableColor = Color.White, unaffordableColor = new(1f, 1f, 1f, 0.45f);

    public void SetButtonLayout(GenericPopupSettings.ButtonLayout layout)
    {
        twoButtonsGroup?.gameObject.SetActive(layout == GenericPopupSettings.ButtonLayout.TwoButtons);
        singleButtonsGroup?.gameObject.SetActive(layout == GenericPopupSettings.ButtonLayout.SingleButton);
    }

    public void SetHeaderText(LocText text) { if (headerText is not null) LocalizeText.Show(headerText, text); }
    public void SetBodyText(LocText text) { if (bodyText is not null) LocalizeText.Show(bodyText, text); }
    public void SetLeftButtonText(LocText text) { if (leftButtonText is not null) LocalizeText.Show(leftButtonText, text); }
    public void SetRightButtonText(LocText text) { if (rightButtonText is not null) LocalizeText.Show(rightButtonText, text); }
    public void SetSingleButtonText(LocText text) { if (singleButtonText is not null) LocalizeText.Show(singleButtonText, text); }
    public void SetGleamLeft(bool on) => leftGleam?.SetOn(on);
    public void SetGleamRight(bool on) => rightGleam?.SetOn(on);
    public void SetGleamSingle(bool on) => singleButtonGleam?.SetOn(on);
    public void SetLeftButtonCallback(Action action) => leftButton?.onClick.AddListener(action);
    public void SetRightButtonCallback(Action action) => rightButton?.onClick.AddListener(action);
    public void SetSingleButtonCallback(Action action) => singleButton?.onClick.AddListener(action);
    public void SetExitButtonCallback(Action action) => exitButton?.onClick.AddListener(action);

    /// <summary>Shown unless Off; Diamonds shows the diamond icon beside the text.</summary>
    public void SetLeftButtonMode(GenericPopupSettings.LeftButtonMode mode)
    {
        leftButton?.gameObject.SetActive(mode != GenericPopupSettings.LeftButtonMode.Off);
        leftButtonIcon?.gameObject.SetActive(mode == GenericPopupSettings.LeftButtonMode.Diamonds);
    }

    /// <summary>Shown unless Off; RV shows the video look (the video sign beside the text).</summary>
    public void SetRightButtonMode(GenericPopupSettings.RightButtonMode mode)
    {
        rightButton?.gameObject.SetActive(mode != GenericPopupSettings.RightButtonMode.Off);
        rightRvIcon?.gameObject.SetActive(mode == GenericPopupSettings.RightButtonMode.RV);
    }

    /// <summary>Default hides the video sign and gives the button the plain colours; Off and RV keep the template's video look.</summary>
    public void SetSingleButtonMode(GenericPopupSettings.SingleButtonMode mode)
    {
        if (mode != GenericPopupSettings.SingleButtonMode.Default) return;
        rvIcon?.gameObject.SetActive(false);
        var (face, shadow) = VTLTheme.ButtonColors(VTLButtonStyle.Primary);
        if (singleButtonFill is not null) singleButtonFill.color = face;
        if (singleButtonBase is not null) singleButtonBase.color = shadow;
    }

    public void SetLeftButtonInteractable(bool on)
    {
        if (leftButton is not null) leftButton.interactable = on;
        SetLeftButtonAffordable(on);
    }

    public void SetRightButtonInteractable(bool on)
    {
        if (rightButton is not null) rightButton.interactable = on;
    }

    public void SetLeftButtonAffordable(bool affordable)
    {
        if (leftButtonText is not null) leftButtonText.color = affordable ? affordableColor : unaffordableColor;
    }

    /// <summary>Every child of the body parent is destroyed, then one copy of the template is made under it.</summary>
    public void InstantiateBodyPrefab(GameObject? template)
    {
        if (bodyVisualsParent is null) return;
        foreach (var child in bodyVisualsParent.Children.ToList()) Destroy(child.gameObject);
        instantiatedBodyVisuals = null;
        if (template is null) return;
        var copy = Instantiate(template, bodyVisualsParent, false);
        if (copy.transform is RectTransform rect) rect.Stretch();
        instantiatedBodyVisuals = copy;
    }

    public GameObject? GetBodyVisuals() => instantiatedBodyVisuals;

    /// <summary>False hides the diamond display at once; true changes nothing.</summary>
    public void ToggleDiamondDisplayVisibility(bool show)
    {
        if (!show && diamondDisplay is { } display && display) display.VanishImmediately();
    }
}

/// <summary>
/// The configurable confirmation popup: a header, a body text, a body visual, one button or a left and a right
/// button (modes Default/Off/Diamonds/RV), an exit button and a diamond display. Configure it once after it is
/// built (<see cref="Configure(GenericPopupSettings, Action)"/> or the two-button form), apply overrides, show it;
/// its buttons run the caller's callbacks. It dismisses once and destroys itself when gone.
/// </summary>
public class GenericPopupController : VTLPopupController<GenericPopupElements>, IRewardDisplays, IAutoplayPopup
{
    public string popupName = "";
    private Action<QRXLayout>? layoutChangedListeners;
    private Action? shownListeners;

    public DiamondDisplay? diamondDisplay => currentlyDisplayedElement?.diamondDisplay;
    public XPDisplay? xpDisplay => null;

    public override void Init(QRXLayout currentLayout, QRXLayout supportedLayouts)
    {
        base.Init(currentLayout, supportedLayouts);
        ForEachLayout(set => set.SetExitButtonCallback(OnExitButtonPressed));
    }

    /// <summary>The single-button form: the button runs <paramref name="onButton"/>.</summary>
    public void Configure(GenericPopupSettings settings, Action? onButton)
    {
        ForEachLayout(set =>
        {
            set.SetButtonLayout(GenericPopupSettings.ButtonLayout.SingleButton);
            set.SetHeaderText(settings.HeaderText);
            set.SetBodyText(settings.BodyText);
            set.InstantiateBodyPrefab(BodyTemplate(settings));
            if (onButton is not null) set.SetSingleButtonCallback(onButton);
            set.SetSingleButtonText(settings.SingleText);
            set.SetGleamSingle(settings.addGleamSingle);
            set.SetSingleButtonMode(settings.singleButtonMode);
            set.ToggleDiamondDisplayVisibility(settings.showDiamondDisplay);
        });
        popupName = settings.popupName;
    }

    /// <summary>The two-button form: the left button runs <paramref name="onLeft"/>, the right one <paramref name="onRight"/>.</summary>
    public void Configure(GenericPopupSettings settings, Action? onLeft, Action? onRight)
    {
        ForEachLayout(set =>
        {
            set.SetButtonLayout(GenericPopupSettings.ButtonLayout.TwoButtons);
            set.SetHeaderText(settings.HeaderText);
            set.SetBodyText(settings.BodyText);
            set.InstantiateBodyPrefab(BodyTemplate(settings));
            set.SetGleamLeft(settings.addGleamLeft);
            set.SetGleamRight(settings.addGleamRight);
            set.SetLeftButtonMode(settings.leftButtonMode);
            set.SetRightButtonMode(settings.rightButtonMode);
            set.SetLeftButtonText(settings.LeftText);
            set.SetRightButtonText(settings.RightText);
            if (onLeft is not null) set.SetLeftButtonCallback(onLeft);
            if (onRight is not null) set.SetRightButtonCallback(onRight);
            set.ToggleDiamondDisplayVisibility(settings.showDiamondDisplay);
        });
        popupName = settings.popupName;
    }

    private static GameObject? BodyTemplate(GenericPopupSettings settings) => settings.bodyVisualsPrefab ?? Resources.Load<GameObject>(GenericBodyVisual.TemplateKey);

    /// <summary>Each text given (not null) replaces that button's text.</summary>
    public void OverrideButtonText(LocText? left, LocText? right, LocText? single)
    {
        ForEachLayout(set =>
        {
            if (left is { } l) set.SetLeftButtonText(l);
            if (right is { } r) set.SetRightButtonText(r);
            if (single is { } s) set.SetSingleButtonText(s);
        });
    }

    public void OverrideHeader(LocText text) => ForEachLayout(set => set.SetHeaderText(text));
    public void OverrideBody(LocText text) => ForEachLayout(set => set.SetBodyText(text));

    public void OverrideButtonsInteractable(bool left, bool right) => ForEachLayout(set =>
    {
        set.SetLeftButtonInteractable(left);
        set.SetRightButtonInteractable(right);
    });

    public void OverrideBodyVisuals(GameObject template) => ForEachLayout(set => set.InstantiateBodyPrefab(template));

    public void PerformActionOnBodyVisuals(Action<GameObject> action) => ForEachLayout(set =>
    {
        if (set.GetBodyVisuals() is { } visuals) action(visuals);
    });

    public void AddOnLayoutChangedListener(Action<QRXLayout> listener) => layoutChangedListeners += listener;
    public void AddOnViewWasShownListener(Action listener) => shownListeners += listener;

    public void OnExitButtonPressed() => Dismiss(true);

    /// <summary>The built-in player of unattended runs declines a confirmation.</summary>
    bool IAutoplayPopup.AutoplayAnswer()
    {
        if (isDismissing) return false;
        OnExitButtonPressed();
        return true;
    }

    /// <summary>Exit: the dismiss sounds and the exit motion; otherwise the window-out sound and a fade. Then the dismiss listeners.</summary>
    public void Dismiss(bool isExit) => DismissPopup(isExit);

    public override void ViewWasShown() => shownListeners?.Invoke();

    public override bool HandleBackButtonPressed()
    {
        Dismiss(true);
        return true;
    }

    public override void ViewDismissedByClickingDimmer()
    {
        QRXAnalyticsManager.instance?.LogEvent(new VTLAnalyticEvents.PopupClicked(popupName, "Close"));
        Dismiss(true);
    }

    public override void HandleLayoutChanged(QRXLayout layout)
    {
        base.HandleLayoutChanged(layout);
        layoutChangedListeners?.Invoke(layout);
    }

    // ----- the template -----

    public static void Register(EngineRuntime runtime)
    {
        runtime.Resources.RegisterTemplate(GenericBodyVisual.TemplateKey, GenericBodyVisual.Build);
        VTLPopupParts.Register<GenericPopupController, GenericPopupElements>(runtime,
            nameof(OrbalonLazyLoadingDefinitions.genericPopupControllerPath), BuildElements);
    }

    private static GenericPopupElements BuildElements(LayoutDevices device, float width)
    {
        const float height = 1700f;
        var set = VTLPopupParts.Root<GenericPopupElements>("GenericPopupElements", device, new Vector2(width, height));
        var face = set.face!;
        set.headerText = VTLPopupParts.TitleRibbon(face, 230f);
        set.exitButton = VTLPopupParts.CloseButton(face);

        var body = UIObjects.CreateRect("BodyVisuals", face, new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, -560f), new Vector2(560f, 560f));
        set.bodyVisualsParent = body;
        var text = VTLTheme.Label(face, "Body", VTLTextStyle.Body);
        text.rectTransform.Stretch(110, 420, 110, 880);
        text.fontSize = 78;
        set.bodyText = text;

        var two = UIObjects.CreateRect("TwoButtons", face, new Vector2(0f, 0f), new Vector2(1f, 0f), new Vector2(0f, 200f), new Vector2(0f, 240f));
        set.twoButtonsGroup = two;
        float buttonWidth = (width - 3f * 90f) / 2f;
        set.leftButton = VTLTheme.Button(two, "LeftButton", VTLButtonStyle.Premium, new Vector2(buttonWidth, 230f), new Vector2(90f + buttonWidth / 2f, 0f), new Vector2(0f, 0.5f));
        set.leftButtonText = set.leftButton.label;
        set.leftButtonIcon = VTLPopupParts.Icon(set.leftButton.face!, "Diamond", VTLRewardIcons.Diamond, new Vector2(130f, 130f), new Vector2(90f, 6f), new Vector2(0f, 0.5f));
        ShiftLabel(set.leftButton, 150f);
        set.leftGleam = VTLGleam.Attach(set.leftButton.face!);
        set.rightButton = VTLTheme.Button(two, "RightButton", VTLButtonStyle.Secondary, new Vector2(buttonWidth, 230f), new Vector2(-90f - buttonWidth / 2f, 0f), new Vector2(1f, 0.5f));
        set.rightButtonText = set.rightButton.label;
        set.rightRvIcon = VideoSign(set.rightButton.face!);
        ShiftLabel(set.rightButton, 150f);
        set.rightGleam = VTLGleam.Attach(set.rightButton.face!);

        var single = UIObjects.CreateRect("SingleButton", face, new Vector2(0f, 0f), new Vector2(1f, 0f), new Vector2(0f, 200f), new Vector2(0f, 240f));
        set.singleButtonsGroup = single;
        set.singleButton = VTLTheme.Button(single, "Button", VTLButtonStyle.Secondary, new Vector2(900f, 230f), Vector2.Zero, new Vector2(0.5f, 0.5f));
        set.singleButtonText = set.singleButton.label;
        set.singleButtonFill = set.singleButton.face!.GetComponent<Image>();
        set.singleButtonBase = set.singleButton.transform.Find("Shadow")?.GetComponent<Image>();
        set.rvIcon = VideoSign(set.singleButton.face!);
        ShiftLabel(set.singleButton, 150f);
        set.singleButtonGleam = VTLGleam.Attach(set.singleButton.face!);
        single.gameObject.SetActive(false);

        // The balance sits above the panel's top-left corner, clear of the title ribbon that stands out of the top.
        set.diamondDisplay = DiamondDisplay.Build(face, new Vector2(0f, 1f), new Vector2(20f, 270f), 0.8f);
        return set;
    }

    /// <summary>Moves a button's label to the right of an icon placed at its left.</summary>
    private static void ShiftLabel(VTLThemeButton button, float left)
    {
        if (button.label is not { } label) return;
        label.rectTransform.Stretch(left, 0, 40, 0);
        label.enableAutoSizing = true;
        label.fontSizeMin = 50;
        label.fontSizeMax = VTLTheme.FontSize(VTLTextStyle.Button);
    }

    /// <summary>The rewarded-video sign: a white rounded screen with a play triangle, at the left of a button face.</summary>
    public static Image VideoSign(RectTransform face)
    {
        var image = VTLPopupParts.Icon(face, "VideoSign", VTLRewardIcons.Diamond, new Vector2(130f, 130f), new Vector2(90f, 6f), new Vector2(0f, 0.5f));
        image.sprite = VTLPopupParts.VideoSprite;
        return image;
    }
}
