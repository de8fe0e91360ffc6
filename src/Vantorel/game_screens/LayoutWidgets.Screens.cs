using System.Numerics;
using Vantorel.Core;
using Vantorel.Engine;
using Vantorel.Engine.UI;
using Vantorel.UI;

namespace Vantorel.Game.Screens;

/// <summary>
/// Fits its rectangle to the safe area of the screen (the engine's, or the framework's screen manager's) as anchors
/// of its canvas; in engine mode it follows changes of the orientation and of the safe area every frame.
/// </summary>
public class SafeAreaSetter : MonoBehaviour
{
    public enum Mode { Engine = 0, QRX = 1 }

    public Mode mode;
    public Canvas? canvas;
    public RectTransform? panelSafeArea;
    public Rect currentSafeArea;
    public ScreenOrientation currentOrientation;

    protected override void Start()
    {
        canvas ??= gameObject.GetComponentInParent<Canvas>(true);
        panelSafeArea ??= transform as RectTransform;
        var screen = EngineRuntime.Current.Screen;
        currentOrientation = screen.Orientation;
        currentSafeArea = screen.SafeArea;
        if (mode == Mode.QRX) QRXAppScreenManager.instance?.onScreenSizeChanged.Subscribe(ApplySafeArea);
        ApplySafeArea(screen.Width, screen.Height);
    }

    protected override void Update()
    {
        if (mode != Mode.Engine) return;
        var screen = EngineRuntime.Current.Screen;
        if (screen.Orientation != currentOrientation || screen.SafeArea != currentSafeArea) ApplySafeArea(screen.Width, screen.Height);
    }

    /// <summary>The area's corners over the canvas's size in pixels become the anchors (nothing without a rectangle or a canvas of no size).</summary>
    public void ApplySafeArea(int width, int height)
    {
        if (panelSafeArea is null || !panelSafeArea) return;
        var screen = EngineRuntime.Current.Screen;
        var area = mode switch
        {
            Mode.QRX => QRXAppScreenManager.instance?.GetSafeAreaRect() ?? default,
            Mode.Engine => screen.SafeArea,
            _ => default,
        };
        var pixels = CanvasPixelSize(screen);
        if (pixels.X > 0f && pixels.Y > 0f)
        {
            panelSafeArea.anchorMin = new Vector2(area.X / pixels.X, area.Y / pixels.Y);
            panelSafeArea.anchorMax = new Vector2((area.X + area.Width) / pixels.X, (area.Y + area.Height) / pixels.Y);
        }
        currentOrientation = screen.Orientation;
        currentSafeArea = screen.SafeArea;
    }

    private Vector2 CanvasPixelSize(ScreenState screen)
    {
        if (canvas is null || !canvas) return new Vector2(screen.Width, screen.Height);
        var root = canvas.rootCanvas;
        var rect = root.rectTransform.rect;
        return new Vector2(rect.Width, rect.Height) * root.scaleFactor;
    }
}

/// <summary>Destroys its own object when it starts (a placeholder kept out of the built scene).</summary>
public class DestroyThisSceneObject : MonoBehaviour
{
    protected override void Start() => Destroy(gameObject);
}

/// <summary>Deactivates its own object after every frame's updates.</summary>
public class SetThisSceneObjectInactive : MonoBehaviour
{
    protected override void LateUpdate() => gameObject.SetActive(false);
}

/// <summary>A view of the framework's screens (empty base).</summary>
public abstract class View : MonoBehaviour { }

/// <summary>A view with a settings and a back button wired to its two actions while it is enabled.</summary>
public class StandardView : View
{
    public Action? OnSettingsTapped;
    public Button? SettingsButton;
    public Action? OnBackTapped;
    public Button? BackButton;

    protected override void OnEnable()
    {
        if (SettingsButton is not null && SettingsButton) SettingsButton.onClick.AddListener(settingsButtonClicked);
        else QRXLogger.Log(GetType().Name + " SettingsButton is null");
        if (BackButton is not null && BackButton) BackButton.onClick.AddListener(backButtonClicked);
        else QRXLogger.Log(GetType().Name + " BackButton is null");
    }

    protected override void OnDisable()
    {
        if (SettingsButton is not null && SettingsButton) SettingsButton.onClick.RemoveListener(settingsButtonClicked);
        else QRXLogger.Log(GetType().Name + " SettingsButton is null");
        if (BackButton is not null && BackButton) BackButton.onClick.RemoveListener(backButtonClicked);
        else QRXLogger.Log(GetType().Name + " BackButton is null");
    }

    public void settingsButtonClicked()
    {
        if (OnSettingsTapped is null) QRXLogger.LogError(GetType().Name + " OnSettingsTapped is null");
        else OnSettingsTapped();
    }

    public void backButtonClicked()
    {
        if (OnBackTapped is null) QRXLogger.LogError(GetType().Name + " OnBackTapped is null");
        else OnBackTapped();
    }
}

/// <summary>An object whose title is the first text on it or among its children.</summary>
public class TitledObject : MonoBehaviour
{
    private Text? FindText() => gameObject.GetComponent<Text>() ?? gameObject.GetComponentsInChildren<Text>(true).FirstOrDefault();

    public string? Title
    {
        get
        {
            if (FindText() is { } text) return text.text;
            QRXLogger.Log("Could not find Text component on " + GetType().Name + " to return Title");
            return null;
        }
        set
        {
            if (FindText() is { } text) text.text = value ?? "";
            else QRXLogger.Log("Could not find Text component on " + GetType().Name + " to display title: " + value);
        }
    }
}
