/*
 * Decides whether an update message is due by comparing the installed version code with a remote
 * ad parameter, and shows it with two buttons. AttemptToShow runs ShouldShow and then Show; the
 * button pressed later calls Later or Update, which change the count and due time that the next
 * ShouldShow reads. Those two values belong to the version in currentUpdatePromptVersion, and a
 * higher remote code resets them. SaveMyData and LoadMyData carry all three across sessions, so
 * load before asking.
 */
using Vantorel.Ads;
using Vantorel.Core;
using Vantorel.Services;
using Vantorel.UI;
using Color = Vantorel.Engine.Color;

namespace Vantorel.Standard;

/// <summary>
/// Tells the player that a newer version is in the store. Per remote version code it shows at once, then after each
/// "later" at the coming midnight, three times at most; "update" opens the store page and stops it until a higher
/// code is published.
/// </summary>
public sealed class HNZUpdateAppPrompt : IUpdateAppPrompt
{
    public const int MAX_PROMPT_COUNT = 3;
    /// <summary>
    /// Has the same text as the storage key below, but this one is looked up in the ad parameters.
    /// </summary>
    public const string AD_PARAMS_UPDATE_PROMPT_VERSION_KEY = "UpdatePromptVersionNumber";
    public const string UPDATE_PROMPT_VERSION_KEY = "UpdatePromptVersionNumber";
    public const string UPDATE_PROMPT_COUNT_KEY = "UpdatePromptCount";
    public const string UPDATE_PROMPT_FUTURE_DATE_KEY = "UpdatePromptFutureDate";

    public HNZVersion currentUpdatePromptVersion = new(0, 0);
    public int timesPrompted;
    public DateTime scheduledTime = DateTime.MinValue;
    public readonly QRXEvent onPromptShown = new();
    public readonly QRXEvent onPromptAccepted = new();

    private static string appTitle => QRXAppManager.instance?.GetAppTitle() ?? "";

    public bool AttemptToShow()
    {
        if (!ShouldShow()) return false;
        Show();
        return true;
    }

    public static HNZVersion GetCurrentVersion() => new(QRXUtil.AndroidGetVersionCode(), 0);
    /// <summary>
    /// A missing parameter gives 0.0, which no positive installed code is below, so no prompt is
    /// due.
    /// </summary>
    public static HNZVersion GetUpdateVersion() => new(QRXAdParamsProvider.instance.GetAdParamInt(AD_PARAMS_UPDATE_PROMPT_VERSION_KEY, 0), 0);

    /// <summary>
    /// Not a pure query: meeting a higher remote code overwrites the stored version, count and due
    /// time.
    /// </summary>
    public bool ShouldShow()
    {
        var installed = GetCurrentVersion();
        var remote = GetUpdateVersion();
        if (installed >= remote) return false;
        if (currentUpdatePromptVersion < remote)
        {
            // Remembering the code sends the next call past this branch, to the count and time
            // tests.
            currentUpdatePromptVersion = remote;
            timesPrompted = 0;
            scheduledTime = DateTime.MinValue;
            return true;
        }
        // With a maximum of 3, counts 0, 1 and 2 pass and 3 stops the prompt.
        if (timesPrompted > MAX_PROMPT_COUNT - 1) return false;
        return scheduledTime <= QRXDateTime.Now;
    }

    public void Show()
    {
        var ui = HNZStandardUIManager.hnzInstance;
        ui?.ShowMessageBox(new QRXMessageBoxConfig
        {
            headerText = LocKey.HNZ_UPDATE_APP_PROMPT_TITLE,
            bodyText = new LocText(LocKey.HNZ_UPDATE_APP_PROMPT_MESSAGE, appTitle),
            iconResourceName = ui.GetMessageBoxAppIcon(),
            button1Text = LocKey.HNZ_UPDATE_APP_PROMPT_NO_BUTTON,
            button1Color = new Color(0f, 0f, 1f, 1f),
            button1Action = Later,
            button2Text = LocKey.HNZ_UPDATE_APP_PROMPT_YES_BUTTON,
            button2Color = new Color(0f, 1f, 0f, 1f),
            button2Action = Update,
        });
        onPromptShown.Trigger();
    }

    /// <summary>"Later": one more showing counted, the next no earlier than the coming midnight.</summary>
    public void Later()
    {
        timesPrompted++;
        // An answer at 15:00 makes the prompt due again nine hours later, at 00:00.
        scheduledTime = QRXDateTime.Today.AddDays(1);
    }

    /// <summary>"Update": the store page, and no more showings of this version.</summary>
    public void Update()
    {
        onPromptAccepted.Trigger();
        QRXUtil.LaunchAppStorePage(QRXAppManager.instance?.GetAppStoreID() ?? "");
        // The full count is what blocks further prompts; the cleared time below would let them
        // through.
        timesPrompted = MAX_PROMPT_COUNT;
        scheduledTime = DateTime.MinValue;
    }

    public void SaveMyData(QRXIStorageWriter writer)
    {
        writer.SetString(UPDATE_PROMPT_VERSION_KEY, currentUpdatePromptVersion.ToString());
        writer.SetInt(UPDATE_PROMPT_COUNT_KEY, timesPrompted);
        writer.SetDateTime(UPDATE_PROMPT_FUTURE_DATE_KEY, scheduledTime);
    }

    public void LoadMyData(QRXIStorageReader reader)
    {
        // The "0.0" default ranks below any positive remote code, so the first check after a fresh
        // start treats that code as new.
        currentUpdatePromptVersion = HNZVersion.Parse(reader.GetShortString(nameof(HNZUpdateAppPrompt), UPDATE_PROMPT_VERSION_KEY, "0.0"));
        timesPrompted = reader.GetInt(UPDATE_PROMPT_COUNT_KEY, 0);
        scheduledTime = reader.GetDateTime(UPDATE_PROMPT_FUTURE_DATE_KEY, DateTime.MinValue);
    }
}
