using System.Numerics;
using Vantorel.Engine;
using Vantorel.Engine.UI;
using Color = Vantorel.Engine.Color;

namespace Vantorel;

/// <summary>
/// The end-of-stage screens until the game's popups exist: registered at install as the stage's interface when
/// none is registered (a real interface registered later replaces it). A won stage shows "Stage cleared!" and
/// then goes on as the results popup's next button would; a lost one shows "Out of room!", then declines the
/// continue (the loss is recorded) and replays the level as the level-failed popup's replay would. Each overlay
/// goes on at a tap or after <see cref="OverlaySeconds"/>.
/// </summary>
public sealed class InterimStageOutcome : IStageInterface
{
    public const string WonText = "Stage cleared!";
    public const string LostText = "Out of room!";
    public const float OverlaySeconds = 2f;

    public static void Install(EngineRuntime runtime) => QRXSeam<IStageInterface>.instance ??= new InterimStageOutcome();

    private InterimOutcomeOverlay? overlay;

    public bool IsScreenPointWithinPlayfieldInputArea(Vector2 point) => true;
    public bool IsScreenPointBlockedByHeader(Vector2 point) => false;
    public bool IsScreenPointBlockedByButtons(Vector2 point) => false;
    public bool IsScreenPointBlockedByUI(Vector2 point) => IsAnyViewDisplayed();
    public bool IsAnyViewDisplayed() => overlay is not null && overlay;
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

    public static InterimOutcomeOverlay Create(string? text, float seconds, Action onDone)
    {
        GameObject root;
        if (text is null) root = new GameObject("InterimOutcome");
        else
        {
            var canvas = UIObjects.CreateCanvas("InterimOutcome", new Vector2(1080, 1920), 0f, SortingOrder);
            root = canvas.gameObject;
            var dim = UIObjects.CreateRect("Dim", canvas.rectTransform).gameObject.AddComponent<Image>();
            dim.rectTransform.Stretch(0, 0, 0, 0);
            dim.color = new Color(0f, 0f, 0f, 0.6f);
            var panel = UIObjects.CreateRect("Panel", canvas.rectTransform, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(900, 260));
            panel.gameObject.AddComponent<Image>().color = new Color(0.1f, 0.1f, 0.16f, 0.9f);
            var label = UIObjects.CreateRect("Text", panel).gameObject.AddComponent<Text>();
            label.rectTransform.Stretch(20, 20, 20, 20);
            label.text = text;
            label.fontSize = 96;
            label.alignment = TextAnchor.MiddleCenter;
            label.color = Color.White;
            label.raycastTarget = false;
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
