using System.Numerics;
using Vantorel.Core;
using Vantorel.Engine;
using Vantorel.Engine.UI;
using Vantorel.Services;
using Vantorel.UI;
using Color = Vantorel.Engine.Color;

namespace Vantorel.Standard;

/// <summary>The look of one button colour: background image, label colour and label material.</summary>
public sealed class HNZMessageBoxButtonStyle
{
    public Sprite? sprite;
    public Color textColor = Color.White;
    public object? textMaterial;
    /// <summary>The colour of the button's face image (our buttons are tinted rounded shapes rather than one picture per colour).</summary>
    public Color faceColor = Color.White;
    public Color shadowColor = Color.Black;
}

/// <summary>The button styles of the message box, one table for phones and one for tablets, indexed by the colour's number.</summary>
public sealed class HNZMessageBoxButtonStyleData
{
    public HNZMessageBoxButtonStyle fallbackStyle = new();
    public HNZMessageBoxButtonStyle[] phoneStyles = Array.Empty<HNZMessageBoxButtonStyle>();
    public HNZMessageBoxButtonStyle[] tabletStyles = Array.Empty<HNZMessageBoxButtonStyle>();

    /// <summary>The colour's entry of the device's table; an index outside the table gives the fallback style.</summary>
    public HNZMessageBoxButtonStyle styleForColor(HNZMessageBoxController.ButtonColor color, bool tablet)
    {
        var table = tablet ? tabletStyles : phoneStyles;
        int index = (int)color;
        return index < 0 || table is null || index >= table.Length || table[index] is null ? fallbackStyle : table[index];
    }

    /// <summary>Both tables get one empty entry per colour.</summary>
    public void Initialize()
    {
        int count = Enum.GetValues<HNZMessageBoxController.ButtonColor>().Length;
        phoneStyles = Enumerable.Range(0, count).Select(_ => new HNZMessageBoxButtonStyle()).ToArray();
        tabletStyles = Enumerable.Range(0, count).Select(_ => new HNZMessageBoxButtonStyle()).ToArray();
    }
}

/// <summary>
/// The message box's element set for one layout: texts, image, check box, text link, input field and the two buttons,
/// with the click actions the controller gives it. A click on the set's area is looked up as a link of the main text
/// when touches on the text are enabled.
/// </summary>
public class HNZMessageBoxElements : QRXMultiLayoutElementBase, IPointerClickHandler
{
    public Text? titleText;
    public RawImage? mainImage;
    public Text? mainText;
    public float mainTextMaxHeight;
    public LayoutElement? mainTextMaxHeightLayoutElement;
    public GameObject? secondaryTextGroup;
    public Text? secondaryTextBold, secondaryTextGrey;
    public Toggle? checkBoxToggle;
    public Text? checkBoxText;
    public GameObject? textLinkGroup;
    public Text? textLinkText;
    public Button? textLinkButton;
    public Text? inputErrorText;
    public InputField? inputField;
    public QRXTextButton? button1, button2;
    /// <summary>What the themed box moves and fades in and out (the panel).</summary>
    public VTLPopupMotion? motion;

    public Action? textLinkClickAction, button1ClickAction, button2ClickAction;
    public bool dismissOnTextLinkClick = true, dismissOnButton1Click = true, dismissOnButton2Click = true;
    public bool handleTouchOnText;
    public Dictionary<string, Action?>? textLinkActions;

    private QRXCountdownTimer? heightTimer;
    private bool button1Bound, button2Bound, textLinkBound;

    public virtual void Init()
    {
        if (mainImage) mainImage!.gameObject.SetActive(false);
    }

    /// <summary>The texts follow a change of language (their localised texts write them again); the body's height is laid out again for the new words.</summary>
    protected override void OnEnable() => QRXLocalization.LanguageChanged.Subscribe(PerformTextLayout);
    protected override void OnDisable() => QRXLocalization.LanguageChanged.Unsubscribe(PerformTextLayout);

    public void SetTitle(LocText title)
    {
        if (titleText) LocalizeText.Show(titleText!, title);
    }

    public void SetMainText(LocText text)
    {
        if (!mainText) return;
        mainText!.gameObject.SetActive(true);
        LocalizeText.Show(mainText, text);
        PerformTextLayout();
    }

    public void SetSecondaryText(LocText bold, LocText grey)
    {
        if (secondaryTextBold) { secondaryTextBold!.gameObject.SetActive(true); LocalizeText.Show(secondaryTextBold, bold); }
        if (secondaryTextGrey) { secondaryTextGrey!.gameObject.SetActive(true); LocalizeText.Show(secondaryTextGrey, grey); }
        if (secondaryTextGroup) secondaryTextGroup!.SetActive(true);
    }

    public void SetImage(Texture texture)
    {
        if (!mainImage) return;
        mainImage!.gameObject.SetActive(true);
        mainImage.texture = texture;
    }

    public void SetCheckBox(LocText label, bool isChecked)
    {
        if (!checkBoxToggle) return;
        checkBoxToggle!.gameObject.SetActive(true);
        checkBoxToggle.SetIsOnWithoutNotify(isChecked);
        if (checkBoxText) LocalizeText.Show(checkBoxText!, label);
    }

    public void SetTextLink(LocText label, Action? action)
    {
        if (textLinkGroup) textLinkGroup!.SetActive(true);
        if (textLinkText) LocalizeText.Show(textLinkText!, label);
        textLinkClickAction = action;
        if (textLinkButton && !textLinkBound)
        {
            textLinkBound = true;
            textLinkButton!.onClick.AddListener(OnTextLinkClicked);
        }
    }

    /// <summary>
    /// Styles a button and stores its action. Each button's click handler is added once, so setting a button again
    /// replaces its action instead of adding a second one.
    /// </summary>
    public void SetButton(int which, LocText label, Action? action, HNZMessageBoxButtonStyle style)
    {
        var button = which == 1 ? button1 : button2;
        if (!button || label.IsEmpty) return;
        if (which == 1) button1ClickAction = action; else button2ClickAction = action;
        if (button!.targetGraphic is Image image)
        {
            if (style.sprite is not null) image.sprite = style.sprite;
            image.color = style.faceColor;
        }
        if (button is VTLThemeButton themed && themed.shadowImage is { } shadow) shadow.color = style.shadowColor;
        if (button.label)
        {
            LocalizeText.Show(button.label!, label);
            button.label!.color = style.textColor;
        }
        bool bound = which == 1 ? button1Bound : button2Bound;
        if (!bound)
        {
            if (which == 1) { button1Bound = true; button.onClick.AddListener(OnButton1Clicked); }
            else { button2Bound = true; button.onClick.AddListener(OnButton2Clicked); }
        }
        button.gameObject.SetActive(true);
    }

    public void SetButtonActive(int which, bool active)
    {
        var button = which == 1 ? button1 : button2;
        if (button) button!.gameObject.SetActive(active);
    }

    public void SetButtonInteractable(int which, bool on)
    {
        var button = which == 1 ? button1 : button2;
        if (button) button!.interactable = on;
    }

    public void SetDismissOnButton1Click(bool dismiss) => dismissOnButton1Click = dismiss;
    public void SetDismissOnButton2Click(bool dismiss) => dismissOnButton2Click = dismiss;
    public void SetDismissOnTextLinkClick(bool dismiss) => dismissOnTextLinkClick = dismiss;

    public void OnButton1Clicked() => Click(dismissOnButton1Click, button1ClickAction);
    public void OnButton2Clicked() => Click(dismissOnButton2Click, button2ClickAction);
    public void OnTextLinkClicked() => Click(dismissOnTextLinkClick, textLinkClickAction);

    private void Click(bool dismiss, Action? action)
    {
        if (dismiss) Dismiss();
        action?.Invoke();
    }

    /// <summary>Dismisses the owning box; nothing without one.</summary>
    public void Dismiss()
    {
        var box = transform.Parent?.gameObject.GetComponent<HNZMessageBoxController>();
        box?.Dismiss();
    }

    public void EnableTouchOnTextLinks(Dictionary<string, Action?> actions)
    {
        textLinkActions = actions;
        handleTouchOnText = true;
    }

    public void OnPointerClick(PointerEventData eventData)
    {
        if (!handleTouchOnText || !mainText || textLinkActions is null) return;
        int index = mainText!.FindIntersectingLink(eventData.position, QRXUIManager.instance?.uiCamera);
        if (index < 0 || index >= mainText.linkInfo.Count) return;
        string id = mainText.linkInfo[index].GetLinkID();
        RunLink(id);
    }

    /// <summary>Runs every action of the link table under the id; an id without an entry does nothing.</summary>
    public void RunLink(string id)
    {
        if (textLinkActions is null) return;
        foreach (var (key, action) in textLinkActions.ToArray())
            if (key == id) action?.Invoke();
    }

    /// <summary>
    /// The main text's height cap: the text first takes its full height, and 0.02 s of game time later a text taller
    /// than <see cref="mainTextMaxHeight"/> is held at that height.
    /// </summary>
    public void PerformTextLayout()
    {
        if (!mainTextMaxHeightLayoutElement) return;
        var element = mainTextMaxHeightLayoutElement!;
        element.preferredHeight = -1f;
        element.flexibleHeight = 1f;
        heightTimer?.Stop();
        heightTimer = new QRXCountdownTimer(0.02f, _ =>
        {
            if (!element || !mainText) return;
            if (mainTextMaxHeight > 1f && mainText!.preferredHeight > mainTextMaxHeight)
            {
                element.flexibleHeight = -1f;
                element.preferredHeight = mainTextMaxHeight;
            }
        });
        heightTimer.Start();
    }
}

/// <summary>
/// The system's one general-purpose dialog: title, main text, optional image, up to two styled buttons and optional
/// extras (secondary texts, a check box, a text link, links inside the main text, a text input). Built fresh for each
/// showing, configured by chainable setters (each applies to every layout) or a <see cref="QRXMessageBoxConfig"/>,
/// and destroyed once its dismissal has finished.
/// </summary>
public class HNZMessageBoxController : QRXMultiLayoutUI<HNZMessageBoxElements>, QRXIPresentableUIView, QRXIDimmableView, QRXIPopup, IAutoplayPopup
{
    /// <summary>The built-in player of unattended runs presses the first button it can (the rating prompt's "later").</summary>
    public bool AutoplayAnswer()
    {
        if (currentlyDisplayedElement is not { } set) return false;
        foreach (var (button, press) in new[] { (set.button1, (Action)set.OnButton1Clicked), (set.button2, set.OnButton2Clicked) })
        {
            if (button is null || !button || !button.gameObject.ActiveInHierarchy || !button.interactable) continue;
            press();
            return true;
        }
        return false;
    }

    public enum ButtonColor { Blue = 0, Green = 1, Red = 2, Grey = 3, Gold = 4 }

    public const string DefaultImageFilePath = "Resources/MessageBox_Images";
    public const float FadeSeconds = 0.25f;

    public HNZMessageBoxButtonStyleData? buttonStyleData;
    public string imageFilePath = DefaultImageFilePath;
    public CanvasGroup? rootGroup;
    public bool isCancelable = true;
    public Action? cancelAction;
    public Action? onDismissedAction;
    public Action? onDismissedCompleteAction;
    public QRXAsset<Texture>? imageAsset;

    private bool mirroringCheckBox;

    public virtual bool onlyDimTablet => false;
    public virtual bool clickingDimmerDismissesView => false;
    public virtual void ViewDismissedByClickingDimmer() { }
    public override bool ShouldDoSafeAreaDim() => false;

    // ----- initialisation -----

    public override void Init(QRXLayout currentLayout, QRXLayout supportedLayouts)
    {
        base.Init(currentLayout, supportedLayouts);
        rootGroup = GetComponent<CanvasGroup>();
        ForEachLayout(set => set.Init());
        SetTitle(QRXAppManager.instance?.GetAppTitle() ?? "");
        SetupCheckBoxListener();
    }

    public override void HandleLayoutChanged(QRXLayout argCurrentLayout)
    {
        base.HandleLayoutChanged(argCurrentLayout);
        currentlyDisplayedElement?.PerformTextLayout();
    }

    /// <summary>One listener for the box: a change on any layout's check box is copied to the others where they differ.</summary>
    public void SetupCheckBoxListener()
    {
        void Mirror(bool value)
        {
            if (mirroringCheckBox) return;
            mirroringCheckBox = true;
            try
            {
                ForEachLayout(set =>
                {
                    if (set.checkBoxToggle && set.checkBoxToggle!.isOn != value) set.checkBoxToggle.isOn = value;
                });
            }
            finally { mirroringCheckBox = false; }
        }
        ForEachLayout(set =>
        {
            if (!set.checkBoxToggle) return;
            set.checkBoxToggle!.onValueChanged.RemoveAllListeners();
            set.checkBoxToggle.onValueChanged.AddListener(Mirror);
        });
    }

    // ----- content -----

    public HNZMessageBoxController SetTitle(LocText title)
    {
        ForEachLayout(set => set.SetTitle(title));
        return this;
    }

    public HNZMessageBoxController SetMainText(LocText text)
    {
        if (text.IsEmpty) return this;
        ForEachLayout(set => set.SetMainText(text));
        return this;
    }

    public HNZMessageBoxController SetSecondaryText(LocText boldText, LocText greyText)
    {
        if (boldText.IsEmpty || greyText.IsEmpty) return this;
        ForEachLayout(set => set.SetSecondaryText(boldText, greyText));
        return this;
    }

    public HNZMessageBoxController SetImage(Texture? texture)
    {
        if (texture is null) return this;
        ForEachLayout(set => set.SetImage(texture));
        return this;
    }

    /// <summary>
    /// The image of that name from the image folder (".png" added when the name has no extension). Only a bare file
    /// name is taken: a name with a path separator or ".." is refused and logged, so no name can reach outside the folder.
    /// </summary>
    public HNZMessageBoxController SetImage(string? imageName)
    {
        imageAsset.UnloadSafely();
        imageAsset = null;
        if (ImagePath(imageFilePath, imageName) is not { } path)
        {
            QRXLogger.LogErrorFormat("Messagebox image \"{0}\" refused: only a plain file name of the image folder is accepted.", imageName ?? "");
            return this;
        }
        imageAsset = QRXResourcesAssetLoader.LoadAsset<Texture>(path, true);
        if (imageAsset?.asset is { } texture) SetImage(texture);
        else QRXLogger.LogErrorFormat("Messagebox image \"{0}\" not found!", imageName ?? "");
        return this;
    }

    /// <summary>The folder joined with the name, ".png" added without an extension; null for an empty name or one with a separator or "..".</summary>
    public static string? ImagePath(string folder, string? imageName)
    {
        if (!IsPlainFileName(imageName)) return null;
        string path = folder.TrimEnd('/') + "/" + imageName;
        return Path.HasExtension(imageName) ? path : path + ".png";
    }

    public static bool IsPlainFileName(string? name)
        => !string.IsNullOrWhiteSpace(name) && name.IndexOfAny(new[] { '/', '\\', ':' }) < 0 && !name.Contains("..", StringComparison.Ordinal);

    public HNZMessageBoxController SetCheckBox(LocText labelText, bool isChecked)
    {
        if (labelText.IsEmpty) return this;
        ForEachLayout(set => set.SetCheckBox(labelText, isChecked));
        return this;
    }

    public bool IsChecked() => instancedLayouts.Count > 0 && instancedLayouts[0].checkBoxToggle is { } toggle && toggle && toggle.isOn;

    public HNZMessageBoxController SetTextLink(LocText linkText, Action? onClickAction)
    {
        if (linkText.IsEmpty) return this;
        ForEachLayout(set => set.SetTextLink(linkText, onClickAction));
        return this;
    }

    public void EnableTouchOnTextLinks(Dictionary<string, Action?>? textLinkActions)
    {
        if (textLinkActions is null || textLinkActions.Count == 0) return;
        ForEachLayout(set => set.EnableTouchOnTextLinks(textLinkActions));
    }

    // ----- buttons -----

    public HNZMessageBoxController SetButton1(LocText labelText, Action? onClickAction, ButtonColor color) => SetButton(1, labelText, onClickAction, color);
    public HNZMessageBoxController SetButton2(LocText labelText, Action? onClickAction, ButtonColor color) => SetButton(2, labelText, onClickAction, color);

    private HNZMessageBoxController SetButton(int which, LocText label, Action? action, ButtonColor color)
    {
        ForEachLayout(set => set.SetButton(which, label, action, GetButtonStyleForColor(color, set)));
        return this;
    }

    public void SetButton1Active(bool active) => ForEachLayout(set => set.SetButtonActive(1, active));
    public void SetButton2Active(bool active) => ForEachLayout(set => set.SetButtonActive(2, active));
    public void SetButton1Interactable(bool on) => ForEachLayout(set => set.SetButtonInteractable(1, on));
    public void SetButton2Interactable(bool on) => ForEachLayout(set => set.SetButtonInteractable(2, on));

    public HNZMessageBoxController SetDismissOnButton1Click(bool dismiss)
    {
        ForEachLayout(set => set.SetDismissOnButton1Click(dismiss));
        return this;
    }

    public HNZMessageBoxController SetDismissOnButton2Click(bool dismiss)
    {
        ForEachLayout(set => set.SetDismissOnButton2Click(dismiss));
        return this;
    }

    public HNZMessageBoxButtonStyle GetButtonStyleForColor(ButtonColor color, HNZMessageBoxElements layout)
    {
        var data = buttonStyleData ?? DefaultStyles;
        return data.styleForColor(color, layout.layoutType.IsDeviceMatch(LayoutDevices.Tablet));
    }

    /// <summary>The themed look of the five colours (used when the template sets no style asset).</summary>
    public static readonly HNZMessageBoxButtonStyleData DefaultStyles = MakeDefaultStyles();

    private static HNZMessageBoxButtonStyleData MakeDefaultStyles()
    {
        HNZMessageBoxButtonStyle Style(Color face, Color shadow) => new() { faceColor = face, shadowColor = shadow, textColor = Color.White };
        var table = new[]
        {
            Style(ThemeTokens.SecondaryFace, ThemeTokens.SecondaryShadow),
            Style(ThemeTokens.PrimaryFace, ThemeTokens.PrimaryShadow),
            Style(Color.FromBytes(240, 76, 88), Color.FromBytes(150, 30, 44)),
            Style(Color.FromBytes(150, 128, 230), Color.FromBytes(84, 64, 168)),   // "grey": a quiet lavender of the panels
            Style(ThemeTokens.PremiumFace, ThemeTokens.PremiumShadow),
        };
        return new HNZMessageBoxButtonStyleData { fallbackStyle = table[3], phoneStyles = table, tabletStyles = table };
    }

    /// <summary>Blue, grey, red, green or gold when the colour is (almost exactly) one of them; any other colour is grey.</summary>
    public static ButtonColor ConvertSystemColorToButtonColor(Color color)
    {
        static bool Same(Color a, Color b)
        {
            float dr = a.R - b.R, dg = a.G - b.G, db = a.B - b.B, da = a.A - b.A;
            return dr * dr + dg * dg + db * db + da * da < 9.9999994e-11f;
        }
        if (Same(color, new Color(0f, 0f, 1f, 1f))) return ButtonColor.Blue;
        if (Same(color, new Color(0.5f, 0.5f, 0.5f, 1f))) return ButtonColor.Grey;
        if (Same(color, new Color(1f, 0f, 0f, 1f))) return ButtonColor.Red;
        if (Same(color, new Color(0f, 1f, 0f, 1f))) return ButtonColor.Green;
        if (Same(color, new Color(1f, 235f / 255f, 4f / 255f, 1f))) return ButtonColor.Gold;
        return ButtonColor.Grey;
    }

    // ----- input field -----

    /// <summary>
    /// The field's kind and the caller's listener. The caller hears each real change once, from the field it was
    /// typed in; the copies the mirror makes into the other layouts' fields do not call it again.
    /// </summary>
    public void SetInputField(InputField.ContentType contentType, Action<string>? onValueChanged)
    {
        bool mirroring = false;
        foreach (var set in instancedLayouts)
        {
            if (!set.inputField) continue;
            var field = set.inputField!;
            field.contentType = contentType;
            field.onValueChanged.AddListener(text =>
            {
                if (mirroring) return;
                mirroring = true;
                try
                {
                    foreach (var other in instancedLayouts)
                        if (other.inputField && !ReferenceEquals(other.inputField, field)) other.inputField!.SetTextWithoutNotify(text);
                }
                finally { mirroring = false; }
                onValueChanged?.Invoke(text);
            });
        }
    }

    public void SetInputFieldCustomValidation(InputField.OnValidateInput? validator)
        => ForEachLayout(set => { if (set.inputField) set.inputField!.onValidateInput = validator; });

    public void SetInputFieldActive(bool active) => ForEachLayout(set => { if (set.inputField) set.inputField!.gameObject.SetActive(active); });

    public void SetInputFieldText(string text, bool invokeOnValueChanged)
    {
        ForEachLayout(set => { if (set.inputField) set.inputField!.SetTextWithoutNotify(text); });
        if (invokeOnValueChanged && instancedLayouts.FirstOrDefault(s => s.inputField) is { } first) first.inputField!.onValueChanged.Invoke(first.inputField.text);
    }

    public string GetInputFieldText() => currentlyDisplayedElement?.inputField is { } field && field ? field.text : "";

    public void SetInputFieldCharacterLimit(int limit) => ForEachLayout(set => { if (set.inputField) set.inputField!.characterLimit = limit; });

    public void SetInputErrorText(string? text) => ForEachLayout(set =>
    {
        if (!set.inputErrorText) return;
        set.inputErrorText!.gameObject.SetActive(true);
        set.inputErrorText.text = text ?? "";
    });

    public void SetInputErrorTextActive(bool active) => ForEachLayout(set => { if (set.inputErrorText) set.inputErrorText!.gameObject.SetActive(active); });

    // ----- life cycle -----

    public HNZMessageBoxController SetCancelable(bool cancelable) { isCancelable = cancelable; return this; }
    public HNZMessageBoxController SetCancelAction(Action? action) { cancelAction = action; return this; }
    public HNZMessageBoxController SetOnDismissedAction(Action? action) { onDismissedAction = action; return this; }
    public HNZMessageBoxController SetOnDismissedCompleteAction(Action? action) { onDismissedCompleteAction = action; return this; }

    /// <summary>Applies a configuration: title, body, image, both buttons, the dismiss actions and the cancel rule.</summary>
    public void SetupMessageBoxFromConfig(QRXMessageBoxConfig config)
    {
        SetTitle(config.headerText);
        SetMainText(config.bodyText);
        if (config.iconTexture is not null) SetImage(config.iconTexture);
        else if (!string.IsNullOrEmpty(config.iconResourceName)) SetImage(config.iconResourceName);
        SetButton1Active(true);
        if (!config.button1Text.IsEmpty)
            SetButton1(config.button1Text, config.button1Action, ConvertSystemColorToButtonColor(config.button1Color));
        if (config.button2Text.IsEmpty) SetButton2Active(false);
        else
        {
            SetButton2Active(true);
            SetButton2(config.button2Text, config.button2Action, ConvertSystemColorToButtonColor(config.button2Color));
        }
        if (config.dismissAction is not null) onDismissedAction = config.dismissAction;
        if (config.dismissCompleteAction is not null) onDismissedCompleteAction = config.dismissCompleteAction;
        isCancelable = config.canBeCanceled;
        if (config.cancelAction is not null) cancelAction = config.cancelAction;
    }

    /// <summary>Asks the view stack to dismiss the box with its exit motion (refused there when it is not displayed or already leaving).</summary>
    public virtual void Dismiss()
    {
        if (QRXUIManager.instance is not { } ui || !ui.IsViewDisplayed(this)) return;
        ui.DismissView(this, ExitTweener(), null, true, true, true);
    }

    /// <summary>The exit: the panel shrinks a little while the whole box fades out (quad-out, 0.25 s).</summary>
    protected QRXTweenerBase ExitTweener()
    {
        var target = currentlyDisplayedElement?.presentationTarget;
        var group = rootGroup;
        return new QRXGenericTweener((f, _) =>
        {
            if (group) group!.alpha = 1f - f;
            if (target) target!.LocalScale = new Vector3(1f + (ThemeTokens.ExitEndScale - 1f) * f, 1f + (ThemeTokens.ExitEndScale - 1f) * f, 1f);
        }, FadeSeconds, 0f, TweenEasing.QuadOut);
    }

    public virtual void ViewWillBeShown()
    {
        if (rootGroup) QRXCanvasGroupAlphaTweener.GetPooledTween(0f, 1f, rootGroup, FadeSeconds).Start();
        currentlyDisplayedElement?.motion?.PlayEntrance();
    }

    public virtual void ViewWasShown() { }

    public virtual void ViewWillBeDismissed() => onDismissedAction?.Invoke();

    public virtual void ViewWasDismissed()
    {
        imageAsset.UnloadSafely();
        imageAsset = null;
        onDismissedCompleteAction?.Invoke();
        if (this && gameObject) Destroy(gameObject);
    }

    /// <summary>Always consumed: a cancellable box runs its cancel action and dismisses; any other ignores the key.</summary>
    public virtual bool HandleBackButtonPressed()
    {
        if (!isCancelable) return true;
        cancelAction?.Invoke();
        Dismiss();
        return true;
    }

    /// <summary>No stack tween: the box plays its own entrance and exit.</summary>
    public QRXPresentationParams? GetPresentationParams() => null;
    public Transform? GetPresentationTarget() => currentlyDisplayedElement?.GetPresentationTarget();
}
