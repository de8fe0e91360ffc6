using System.Numerics;
using Vantorel.Engine;
using Vantorel.Engine.UI;
using Color = Vantorel.Engine.Color;

namespace Vantorel;

/// <summary>
/// The end-of-stage screens until the game's popups exist: registered at install as the stage's interface when
/// none is registered (a real interface registered later replaces it). A won stage shows the text of
/// VTL_LEVEL_CLEAR ("Stage cleared!") and then goes on as the results popup's next button would; a lost one shows
/// that of VTL_LEVEL_FAIL ("Out of room!"), then declines the
/// continue (the loss is recorded) and replays the level as the level-failed popup's replay would. Each overlay
/// goes on at a tap or after <see cref="OverlaySeconds"/>.
/// </summary>
public sealed class InterimStageOutcome : IStageInterface
{
    /// <summary>The won stage's text in the current language.</summary>
    public static string WonText => LocKey.VTL_LEVEL_CLEAR.Get();
    /// <summary>The lost stage's text in the current language.</summary>
    public static string LostText => LocKey.VTL_LEVEL_FAIL.Get();
    public const float OverlaySeconds = 2f;

    public static void Install(EngineRuntime runtime) => QRXSeam<IStageInterface>.instance ??= new InterimStageOutcome();

    private InterimOutcomeOverlay? overlay;

    public bool IsScreenPointWithinPlayfieldInputArea(Vector2 point) => true;
    public bool IsScreenPointBlockedByHeader(Vector2 point) => false;
    public bool IsScreenPointBlockedByButtons(Vector2 point) => false;
    public bool IsScreenPointBlockedByUI(Vector2 point) => IsAnyViewDisplayed();
    public bool IsAnyViewDisplayed() => (overlay is not null && overlay) || SavedProgressNotice.IsShowing;
    public void StartSupershotBanner(Color underlayColor) { }
    public void UpdateScoreMeter() { }

    public void ShowResultsScreen() => Show(WonText, OverlaySeconds, GoOnAfterWin);

    public void ShowLevelContinueScreen() => Show(LostText, OverlaySeconds, () => StageController.Instance?.GameLost());

    /// <summary>The replay comes on the next frame, once the lost stage has gone.</summary>
    public void ShowLevelFailedScreen() => Show(null, 0f, ReplayAfterLoss);

    private void Show(string? text, float seconds, Action onDone)
    {
        if (overlay is not null && overlay) GameObject.Destroy(overlay.gameObject);
        overlay = InterimOutcomeOverlay.Create(text, seconds, onDone);
    }

    /// <summary>The next level, unless the flow has already dealt a stage meanwhile.</summary>
    private static void GoOnAfterWin()
    {
        if (VTLGameLogic.instance is not { isGameInProgress: false } logic) return;
        logic.screenController?.PerformGameWonTransition();
    }

    private static void ReplayAfterLoss()
    {
        if (VTLGameLogic.instance is not { isGameInProgress: false } logic) return;
        logic.ReplayGame();
    }
}

/// <summary>A centred text on a dim panel over everything; it calls its action once at a new tap or when its time is up, then goes.</summary>
public sealed class InterimOutcomeOverlay : MonoBehaviour
{
    private const int SortingOrder = 900;
    /// <summary>A tap this soon after the overlay appears is taken as the end of the last gesture, not an answer.</summary>
    private const float TapGuardSeconds = 0.3f;

    private float remaining, shown;
    private Action? onDone;

    public string? Text { get; private set; }

    /// <param name="detail">A smaller text under the main one (a taller panel), or none.</param>
    public static InterimOutcomeOverlay Create(string? text, float seconds, Action onDone, string? detail = null, string name = "InterimOutcome")
    {
        GameObject root;
        if (text is null) root = new GameObject(name);
        else
        {
            var canvas = UIObjects.CreateCanvas(name, new Vector2(1080, 1920), 0f, SortingOrder);
            root = canvas.gameObject;
            var dim = UIObjects.CreateRect("Dim", canvas.rectTransform).gameObject.AddComponent<Image>();
            dim.rectTransform.Stretch(0, 0, 0, 0);
            dim.color = new Color(0f, 0f, 0f, 0.6f);
            var size = detail is null ? new Vector2(900, 260) : new Vector2(940, 440);
            var panel = UIObjects.CreateRect("Panel", canvas.rectTransform, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, size);
            panel.gameObject.AddComponent<Image>().color = new Color(0.1f, 0.1f, 0.16f, 0.9f);
            var label = UIObjects.CreateRect("Text", panel).gameObject.AddComponent<Text>();
            label.text = text;
            label.alignment = TextAnchor.MiddleCenter;
            label.color = Color.White;
            label.raycastTarget = false;
            if (detail is null)
            {
                label.rectTransform.Stretch(20, 20, 20, 20);
                label.fontSize = 96;
            }
            else
            {
                label.rectTransform.Stretch(40, 280, 40, 40); // the top of the panel
                label.fontSize = 64;
                var more = UIObjects.CreateRect("Detail", panel).gameObject.AddComponent<Text>();
                more.rectTransform.Stretch(50, 50, 50, 180);
                more.text = detail;
                more.fontSize = 42;
                more.alignment = TextAnchor.MiddleCenter;
                more.color = new Color(0.82f, 0.85f, 0.95f, 1f);
                more.raycastTarget = false;
            }
        }
        var overlay = root.AddComponent<InterimOutcomeOverlay>();
        overlay.Text = text;
        overlay.remaining = seconds;
        overlay.onDone = onDone;
        return overlay;
    }

    protected override void Update()
    {
        if (onDone is null) return;
        float dt = EngineRuntime.Current.Time.UnscaledDeltaTime;
        shown += dt;
        remaining -= dt;
        if (remaining > 0f && !(shown >= TapGuardSeconds && Tapped())) return;
        var action = onDone;
        onDone = null;
        Destroy(gameObject);
        action();
    }

    private static bool Tapped()
    {
        var input = EngineRuntime.Current.Input;
        if (input.GetMouseButtonDown(0)) return true;
        foreach (var touch in input.Touches)
            if (touch.Phase == TouchPhase.Began) return true;
        return false;
    }
}
