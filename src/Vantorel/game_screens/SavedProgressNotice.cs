using Vantorel.Engine;

namespace Vantorel;

/// <summary>
/// Tells the player, once, that the saved progress could not be read (the game then starts from the beginning and
/// the unreadable copies are kept aside in the data folder), in the player's language. Shown when the loading screen
/// has gone, on the interim overlay until the game's popups exist; it goes at a tap or after <see cref="Seconds"/>.
/// </summary>
public static class SavedProgressNotice
{
    public static string Title => LocKey.VTL_SAVE_UNREADABLE_TITLE.Get();
    public static string Detail => LocKey.VTL_SAVE_UNREADABLE_BODY.Get();
    public const float Seconds = 8f;
    public const string ObjectName = "SavedProgressNotice";

    private static readonly RuntimeLocal<InterimOutcomeOverlay?> shown = new();

    /// <summary>True while the notice is on screen (the play field takes no touch meanwhile).</summary>
    public static bool IsShowing => shown.Value is not null;

    /// <summary>Shows the notice when the last load found saved state but could read none of it; the store then forgets it.</summary>
    public static InterimOutcomeOverlay? ShowIfDue()
    {
        if (QRXStorageManager.instance?.thePlayerPrefs is not { SavedProgressUnreadable: true } store) return null;
        store.SavedProgressUnreadable = false;
        var overlay = InterimOutcomeOverlay.Create(Title, Seconds, () => { }, Detail, ObjectName);
        shown.Value = overlay;
        return overlay;
    }
}
