using System.Numerics;
using Vantorel.Engine;
using Vantorel.Engine.UI;
using Vantorel.Services;
using Color = Vantorel.Engine.Color;

namespace Vantorel.Core;

/// <summary>
/// What the player sees when the game cannot start (the first update keeps failing): a panel over everything in
/// the loading screen's colours saying so, what may help, and where the log is. It comes in with a short fade and
/// rise and stays until the first update succeeds after all. Its texts come from the language tables, and are the
/// English words when the tables themselves cannot be read (what failed may be the localisation).
/// </summary>
public sealed class FirstUpdateFailureNotice : MonoBehaviour
{
    public const string TitleKey = "VTL_STARTUP_FAILED_TITLE", BodyKey = "VTL_STARTUP_FAILED_BODY", NoLogKey = "VTL_STARTUP_FAILED_NO_LOG";
    // The English words, for when the language tables themselves cannot be read.
    public const string TitleText = "The game could not start";
    public const string BodyText = "Something it needs could not be read. Closing the game and opening it again may help.\nIf it does not, the log says what went wrong:";
    public const string NoLogText = "(this run writes no log file)";

    /// <summary>Draws above the loading screen and every other canvas.</summary>
    public const int SortingOrder = 5000;
    private const float EntranceSeconds = 0.35f;

    private static readonly Color Backdrop = Color.FromBytes(22, 24, 40);
    private static readonly Color PanelColor = Color.FromBytes(48, 54, 86);
    private static readonly Color PanelShadow = new(0f, 0f, 0f, 0.45f);
    private static readonly Color Accent = Color.FromBytes(255, 176, 59);
    private static readonly Color BodyColor = Color.FromBytes(225, 229, 245);
    private static readonly Color PathBox = Color.FromBytes(28, 31, 52);
    private static readonly Color PathColor = Color.FromBytes(150, 220, 255);

    private static readonly RuntimeLocal<FirstUpdateFailureNotice?> shownSlot = new();

    private CanvasGroup? group;
    private RectTransform? panel;
    private float age;

    /// <summary>The notice on screen, or null.</summary>
    public static FirstUpdateFailureNotice? shown => shownSlot.Value is { } n && n ? n : null;

    /// <summary>The log path the notice names (null when there is no log file).</summary>
    public string? LogPath { get; private set; }

    /// <summary>The key's text in the player's language, or the English words when no table gives one.</summary>
    private static string Text(string key, string english)
    {
        string text = QRXLocalizationNeighbour.Get(key);
        return string.IsNullOrEmpty(text) || text == key || text.StartsWith("$$$_", StringComparison.Ordinal) ? english : text;
    }

    /// <summary>Puts the notice up (once; a second call keeps the one shown).</summary>
    public static FirstUpdateFailureNotice Show(string? logPath)
    {
        if (shown is { } existing) return existing;
        var canvas = UIObjects.CreateCanvas("FirstUpdateFailureNotice", new Vector2(1080, 1920), 0f, SortingOrder);
        var root = canvas.rectTransform;
        var notice = root.gameObject.AddComponent<FirstUpdateFailureNotice>();
        notice.LogPath = logPath;
        notice.group = root.gameObject.AddComponent<CanvasGroup>();
        notice.group.alpha = 0f;

        var backdrop = UIObjects.CreateRect("Backdrop", root).gameObject.AddComponent<Image>();
        backdrop.rectTransform.Stretch(0, 0, 0, 0);
        backdrop.color = Backdrop;

        var rounded = ProceduralTextures.RoundedRect(128, 40);
        var shadow = Panel(root, "Shadow", rounded, PanelShadow, new Vector2(0, -18), new Vector2(940, 860));
        shadow.gameObject.GetComponent<Image>()!.raycastTarget = false;
        var panel = Panel(root, "Panel", rounded, PanelColor, Vector2.Zero, new Vector2(940, 860));
        notice.panel = panel;

        var badge = UIObjects.CreateRect("Badge", panel, new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, -130), new Vector2(150, 150));
        var disc = badge.gameObject.AddComponent<Image>();
        disc.sprite = ProceduralTextures.Circle(128);
        disc.color = Accent;
        var mark = UIObjects.CreateLabel("Mark", badge, "!", 110, Backdrop);
        mark.rectTransform.Stretch(0, 0, 0, 0);

        var title = UIObjects.CreateLabel("Title", panel, Text(TitleKey, TitleText), 76, Accent);
        title.rectTransform.Set(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), new Vector2(0, -235), new Vector2(-80, 110));

        var body = UIObjects.CreateLabel("Body", panel, Text(BodyKey, BodyText), 44, BodyColor);
        body.rectTransform.Set(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), new Vector2(0, -345), new Vector2(-110, 230));

        var box = Panel(panel, "LogBox", ProceduralTextures.RoundedRect(64, 20), PathBox, Vector2.Zero, new Vector2(820, 170));
        box.Set(new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0, 70), new Vector2(820, 170));
        var path = UIObjects.CreateLabel("LogPath", box, logPath ?? Text(NoLogKey, NoLogText), 38, PathColor);
        path.rectTransform.Stretch(30, 20, 30, 20);
        return notice;
    }

    private static RectTransform Panel(RectTransform parent, string name, Sprite sprite, Color color, Vector2 position, Vector2 size)
    {
        var rect = UIObjects.CreateRect(name, parent, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), position, size);
        var image = rect.gameObject.AddComponent<Image>();
        image.sprite = sprite;
        image.type = ImageType.Sliced;
        image.color = color;
        return rect;
    }

    /// <summary>Takes the notice down (the game started after all).</summary>
    public static void Hide()
    {
        if (shown is { } n) Destroy(n.gameObject);
        shownSlot.Value = null;
    }

    protected override void Awake() => shownSlot.Value = this;

    protected override void Update()
    {
        if (age >= EntranceSeconds) return;
        age = Math.Min(EntranceSeconds, age + EngineRuntime.Current.Time.UnscaledDeltaTime);
        float t = age / EntranceSeconds;
        float eased = 1f - (1f - t) * (1f - t);
        if (group is not null) group.alpha = eased;
        if (panel is not null) panel.LocalScale = new Vector3(0.92f + 0.08f * eased, 0.92f + 0.08f * eased, 1f);
    }
}
