using System.Numerics;
using Vantorel.Engine;
using Vantorel.Engine.UI;
using Color = Vantorel.Engine.Color;

namespace Vantorel;

/// <summary>The parts every end-of-stage popup's element set has: the holder that moves, its group and its motion.</summary>
public class VTLEndStageElements : QRXMultiLayoutElementBase
{
    public RectTransform? elementContainer;
    public CanvasGroup? group;
    public VTLPopupMotion? motion;
    /// <summary>The balance and the experience bar at the top of the screen (the awards fly into them).</summary>
    public DiamondDisplay? diamondDisplay;
    public XPDisplay? xpDisplay;

    /// <summary>The two displays at the top of the screen, over the popup.</summary>
    public void BuildDisplays(RectTransform root)
    {
        diamondDisplay = DiamondDisplay.Build(root, new Vector2(0f, 1f), new Vector2(50f, -70f));
        xpDisplay = XPDisplay.Build(root, new Vector2(1f, 1f), new Vector2(-50f, -70f), 1150f);
    }

    /// <summary>Both displays hidden at once, the diamond one showing the balance before the stage's awards.</summary>
    public void PrepareDisplaysForAwards()
    {
        if (diamondDisplay is { } diamonds && diamonds)
        {
            if (!diamonds.initialized) diamonds.Init();
            diamonds.VanishImmediately();
            diamonds.ShowPreAwardResultsAmount();
        }
        if (xpDisplay is { } xp && xp) xp.VanishImmediately();
    }
}

/// <summary>
/// The common life of the continue, level-failed and results popups: the theme's entrance when shown, its exit
/// before leaving the view stack, no stack tween and a dimmer that a tap does not dismiss.
/// </summary>
public abstract class VTLEndStagePopup<TElements> : QRXMultiLayoutUI<TElements>, QRXIPopup, QRXIDimmableView, IAutoplayPopup, IRewardDisplays
    where TElements : VTLEndStageElements
{
    public DiamondDisplay? diamondDisplay => currentlyDisplayedElement?.diamondDisplay;
    public XPDisplay? xpDisplay => currentlyDisplayedElement?.xpDisplay;

    public bool onlyDimTablet => false;
    public bool clickingDimmerDismissesView => false;
    public void ViewDismissedByClickingDimmer() { }
    public override bool ShouldDoSafeAreaDim() => false;

    /// <summary>The show motion has ended.</summary>
    public bool shown { get; protected set; }
    /// <summary>The exit has begun.</summary>
    public bool dismissing { get; private set; }

    public virtual void ViewWillBeShown()
    {
        shown = false;
        dismissing = false;
        currentlyDisplayedElement?.motion?.PlayEntrance();
    }

    public virtual void ViewWasShown() { }
    public virtual void ViewWillBeDismissed() => dismissing = true;
    public virtual void ViewWasDismissed() { }
    public abstract bool HandleBackButtonPressed();

    /// <summary>No stack tween: the popup's own motion plays its entrance and exit.</summary>
    public QRXPresentationParams? GetPresentationParams() => null;
    public Transform? GetPresentationTarget() => currentlyDisplayedElement?.GetPresentationTarget();

    public override void DoUpdate(QRXTimeVals argDeltaTime)
    {
        base.DoUpdate(argDeltaTime);
        if (!shown && currentlyDisplayedElement?.motion is { isExiting: false, isRunning: false })
        {
            shown = true;
            OnEntranceEnded();
        }
    }

    /// <summary>The entrance motion has ended (the popup is fully shown).</summary>
    protected virtual void OnEntranceEnded() { }

    /// <summary>Plays the exit, then leaves the view stack and runs <paramref name="onDismissed"/>; a second call while leaving is ignored.</summary>
    public void DismissWithMotion(Action? onDismissed = null)
    {
        var ui = QRXUIManager.instance;
        if (ui is null || dismissing) return;
        dismissing = true;
        void Leave()
        {
            ui.DismissView(this, null, null, true, true, true);
            onDismissed?.Invoke();
        }
        if (currentlyDisplayedElement?.motion is { } motion && motion) motion.PlayExit(Leave);
        else Leave();
    }

    public abstract bool AutoplayAnswer();
}

/// <summary>Builders shared by the end-of-stage popups' templates.</summary>
public static class VTLEndStageLayout
{
    public const float PanelWidth = 1760f;

    /// <summary>The stretched root of an element set, its moving holder (with group and motion) and its panel face.</summary>
    public static RectTransform Frame<T>(string name, float height, out T elements, bool withDisplays = true) where T : VTLEndStageElements, new()
    {
        var root = UIObjects.CreateRect(name);
        root.Stretch();
        elements = root.gameObject.AddComponent<T>();
        elements._layoutType = new QRXLayout();
        var (holder, group, face, motion) = VTLPopupParts.Frame(root, new Vector2(PanelWidth, height));
        elements.group = group;
        elements.elementContainer = holder;
        elements.presentationTarget = holder;
        elements.motion = motion;
        if (withDisplays) elements.BuildDisplays(root);
        return face;
    }

    /// <summary>A ribbon across the top of the panel with a title on it.</summary>
    public static Text Ribbon(RectTransform face, string name, float height, Color color, Color shadow)
    {
        var band = UIObjects.CreateRect(name, face, new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, 20f), new Vector2(PanelWidth + 120f, 300f));
        var bandShadow = UIObjects.CreateRect("Shadow", band);
        bandShadow.Stretch(0, -18, 0, 18);
        VTLTheme.Rounded(bandShadow, shadow);
        var bandFace = UIObjects.CreateRect("Face", band);
        bandFace.Stretch();
        VTLTheme.Rounded(bandFace, color);
        var shine = UIObjects.CreateRect("Shine", bandFace, new Vector2(0.03f, 0.62f), new Vector2(0.97f, 0.9f), Vector2.Zero, Vector2.Zero);
        VTLTheme.Rounded(shine, new Color(1f, 1f, 1f, 0.2f));
        var title = VTLTheme.Label(bandFace, "Title", VTLTextStyle.Title);
        title.rectTransform.Stretch(60, 20, 60, 20);
        title.color = Color.White;
        title.enableAutoSizing = true;
        title.fontSizeMin = 60;
        title.fontSizeMax = VTLTheme.FontSize(VTLTextStyle.Title);
        return title;
    }

    /// <summary>A round close button (an X) at the panel's top right corner.</summary>
    public static VTLThemeButton CloseButton(RectTransform face)
    {
        var button = VTLTheme.Button(face, "Close", VTLButtonStyle.Secondary, new Vector2(200f, 200f), new Vector2(-30f, 90f), new Vector2(1f, 1f));
        button.label!.text = "";
        foreach (float angle in new[] { 45f, -45f })
        {
            var bar = UIObjects.CreateRect("Bar", button.face!, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(110f, 30f));
            bar.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, angle * MathF.PI / 180f);
            VTLTheme.Rounded(bar, Color.White);
        }
        return button;
    }

    /// <summary>A darker well holding an icon and a bold number ("+ 12").</summary>
    public static Text RewardWell(RectTransform face, string name, Sprite icon, Color iconColor, Vector2 position, Vector2 size, out RectTransform iconRect)
    {
        var well = UIObjects.CreateRect(name, face, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), position, size);
        VTLTheme.Inset(well);
        var image = VTLEndStageArt.ShadedIcon(well, "Icon", icon, iconColor, new Vector2(size.Y * 0.72f, size.Y * 0.72f), new Vector2(size.Y * 0.55f, 0f), new Vector2(0f, 0.5f));
        iconRect = image.rectTransform;
        var number = VTLTheme.Label(well, "Amount", VTLTextStyle.Number, TextAnchor.MiddleLeft);
        number.rectTransform.Stretch(size.Y * 1.05f, 10, 30, 10);
        number.fontSize = 130;
        number.enableAutoSizing = true;
        number.fontSizeMin = 60;
        number.fontSizeMax = 130;
        return number;
    }

    /// <summary>A button whose label is a number with an icon before it (a price, a bonus).</summary>
    public static VTLThemeButton IconButton(RectTransform parent, string name, VTLButtonStyle style, Sprite icon, Color iconColor, Vector2 size, Vector2 position, Vector2 anchor)
    {
        var button = VTLTheme.Button(parent, name, style, size, position, anchor);
        var label = button.label!;
        label.rectTransform.Stretch(size.Y * 0.95f, 10, 30, 10);
        label.enableAutoSizing = true;
        label.fontSizeMin = 50;
        label.fontSizeMax = VTLTheme.FontSize(VTLTextStyle.Button);
        VTLEndStageArt.ShadedIcon(button.face!, "Icon", icon, iconColor, new Vector2(size.Y * 0.6f, size.Y * 0.6f), new Vector2(size.Y * 0.55f, 4f), new Vector2(0f, 0.5f));
        return button;
    }

    /// <summary>Makes a label shrink to fit its rectangle.</summary>
    public static Text Fit(this Text text, int min = 40)
    {
        text.enableAutoSizing = true;
        text.fontSizeMin = min;
        text.fontSizeMax = text.fontSize;
        return text;
    }
}

/// <summary>The templates of the continue, level-failed and results popups, each in its three variants.</summary>
public static class VTLEndStageTemplates
{
    /// <summary>The show operations (names as --popup takes them) of these popups.</summary>
    public static readonly string[] BuiltPopups =
    {
        "LevelContinueScreen", "LevelContinueScreenChallenge", "LevelContinueScreenPicture",
        "LevelFailedScreen", "LevelFailedScreenChallenge", "LevelFailedScreenPicture",
        "ResultsScreen", "ResultsScreenChallenge", "ResultsScreenPicture",
    };

    public static void Register(EngineRuntime runtime)
    {
        Register<LevelContinueScreenController, LevelContinueScreenElements>(runtime, LevelContinueScreenController.BuildElements,
            (nameof(OrbalonLazyLoadingDefinitions.levelContinueControllerPath), "Default"),
            (nameof(OrbalonLazyLoadingDefinitions.challengeLevelContinueControllerPath), "Challenge"),
            (nameof(OrbalonLazyLoadingDefinitions.pictureLevelContinueControllerPath), "Picture"));
        Register<LevelFailedScreenController, LevelFailedScreenElements>(runtime, LevelFailedScreenController.BuildElements,
            (nameof(OrbalonLazyLoadingDefinitions.levelFailedControllerPath), "Default"),
            (nameof(OrbalonLazyLoadingDefinitions.levelFailedChallengeControllerPath), "Challenge"),
            (nameof(OrbalonLazyLoadingDefinitions.levelFailedPictureControllerPath), "Picture"));
        Register<VTLResultsScreenController, VTLResultsScreenElements>(runtime, VTLResultsScreenController.BuildElements,
            (nameof(OrbalonLazyLoadingDefinitions.resultsScreenControllerPath), "Default"),
            (nameof(OrbalonLazyLoadingDefinitions.resultsScreenControllerChallengePath), "Challenge"),
            (nameof(OrbalonLazyLoadingDefinitions.resultsScreenControllerPicturePath), "Picture"));
    }

    private static void Register<TController, TElements>(EngineRuntime runtime, Func<string, GameObject> buildElements,
        params (string entry, string variant)[] entries)
        where TController : QRXMultiLayoutUI<TElements>, new() where TElements : QRXMultiLayoutElementBase
    {
        foreach (var (entry, variant) in entries)
        {
            string key = OrbalonLazyLoadingDefinitions.ResourceKeyFor(entry);
            string v = variant;
            runtime.Resources.RegisterTemplate(key + "_Elements", () => buildElements(v));
            runtime.Resources.RegisterTemplate(key, () =>
            {
                var root = UIObjects.CreateRect(typeof(TController).Name + v);
                root.Stretch();
                var controller = root.gameObject.AddComponent<TController>();
                if (Resources.Load<GameObject>(key + "_Elements")?.GetComponent<TElements>() is { } set) controller.layoutTemplates.Add(set);
                return root.gameObject;
            });
        }
    }
}
