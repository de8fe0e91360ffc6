using System.Numerics;
using Vantorel.Core;
using Vantorel.Engine;
using Vantorel.Engine.UI;
using Vantorel.Services;
using Color = Vantorel.Engine.Color;

namespace Vantorel.Game.Screens;

/// <summary>
/// Tells the player, once, that the saved progress could not be read (the game then starts from the beginning and
/// the unreadable copies are kept aside in the data folder), in the player's language. Shown when the loading screen
/// has gone, on a plain notice overlay; it goes at a tap or after <see cref="Seconds"/>.
/// </summary>
public static class SavedProgressNotice
{
    public static string Title => LocKey.VTL_SAVE_UNREADABLE_TITLE.Get();
    public static string Detail => LocKey.VTL_SAVE_UNREADABLE_BODY.Get();
    public const float Seconds = 8f;
    public const string ObjectName = "SavedProgressNotice";

    private static readonly RuntimeLocal<NoticeOverlay?> shown = new();

    /// <summary>True while the notice is on screen (the play field takes no touch meanwhile).</summary>
    public static bool IsShowing => shown.Value is not null;

    /// <summary>Shows the notice when the last load found saved state but could read none of it; the store then forgets it.</summary>
    public static NoticeOverlay? ShowIfDue()
    {
        if (QRXStorageManager.instance?.thePlayerPrefs is not { SavedProgressUnreadable: true } store) return null;
        store.SavedProgressUnreadable = false;
        var overlay = NoticeOverlay.Create(Title, Seconds, () => { }, Detail, ObjectName);
        shown.Value = overlay;
        return overlay;
    }
}

/// <summary>
/// Tells the player, once a run, that progress cannot be saved because the device has no free space (the game keeps
/// trying and saves again by itself once there is room), on the same notice overlay. Shown at the first frame after
/// a save failed for want of space.
/// </summary>
public static class SaveSpaceNotice
{
    public static string Title => LocKey.VTL_SAVE_NO_SPACE_TITLE.Get();
    public static string Detail => LocKey.VTL_SAVE_NO_SPACE_BODY.Get();
    public const string ObjectName = "SaveSpaceNotice";

    private static readonly RuntimeLocal<NoticeOverlay?> shown = new();

    /// <summary>True while the notice is on screen.</summary>
    public static bool IsShowing => shown.Value is not null;

    /// <summary>Shows the notice when a save failed for want of space and the player was not told yet this run.</summary>
    public static NoticeOverlay? ShowIfDue()
    {
        if (QRXStorageManager.instance?.thePlayerPrefs is not { SpaceNoticeDue: true } store) return null;
        store.SpaceNoticeDue = false;
        QRXLogger.LogWarning("The player is told that progress cannot be saved because the disk is full.");
        var overlay = NoticeOverlay.Create(Title, SavedProgressNotice.Seconds, () => { }, Detail, ObjectName);
        shown.Value = overlay;
        return overlay;
    }
}

/// <summary>A centred text on a dim panel over everything; it calls its action once at a new tap or when its time is up, then goes.</summary>
public sealed class NoticeOverlay : MonoBehaviour
{
    private const int SortingOrder = 900;
    /// <summary>A tap this soon after the overlay appears is taken as the end of the last gesture, not an answer.</summary>
    private const float TapGuardSeconds = 0.3f;

    private float remaining, shown;
    private Action? onDone;

    public string? Text { get; private set; }

    /// <param name="detail">A smaller text under the main one (a taller panel), or none.</param>
    public static NoticeOverlay Create(string? text, float seconds, Action onDone, string? detail = null, string name = "Notice")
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
        var overlay = root.AddComponent<NoticeOverlay>();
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
