using System.Globalization;
using Vantorel.Ads;
using Vantorel.Core;
using Vantorel.Engine;
using Vantorel.Services;
using Vantorel.UI;
using Color = Vantorel.Engine.Color;

namespace Vantorel.Standard;

/// <summary>
/// Tells the player that the terms of service and the privacy policy changed, and asks for acceptance (one button,
/// not cancellable). The remote version comes from the ad parameters; the accepted or adopted one is saved as
/// "CurrentUpdatePromptVersion". A fresh install adopts the remote version silently.
/// </summary>
public sealed class HNZTermsOfServiceUpdatePrompt : ITermsOfServiceUpdatePrompt
{
    public const string TEXT_LINK_TOS = "TOS";
    /// <summary>The colour of the box's links: a light blue that reads on the panel.</summary>
    public const string TEXT_LINK_COLOR = "#8CC8FF";
    /// <summary>The link to the terms of service, named in the current language.</summary>
    public static string TEXT_LINK_TOS_STRING => Link(TEXT_LINK_TOS, LocKey.HNZ_TERMS_OF_SERVICE);
    public const string TEXT_LINK_PP = "PP";
    /// <summary>The link to the privacy policy, named in the current language.</summary>
    public static string TEXT_LINK_PP_STRING => Link(TEXT_LINK_PP, LocKey.HNZ_PRIVACY_POLICY);
    public const string AD_PARAMS_TOS_UPDATE_PROMPT_VERSION_KEY = "TermsOfServiceUpdatePromptVersion";
    public const string DEFAULT_UPDATE_PROMPT_VERSION = "CCPA_2020";
    public const string FRESH_INSTALL_UPDATE_PROMPT_VERSION = "FreshInstall";
    public const string AD_PARAMS_TOS_UPDATE_PROMPT_MAIN_TEXT = "TermsOfServiceUpdatePromptMainText";
    public const string CURRENT_UPDATE_PROMPT_VERSION = "CurrentUpdatePromptVersion";
    public const string IMAGE = "img_messagebox_happy_king";

    public string currentUpdatePromptVersion = DEFAULT_UPDATE_PROMPT_VERSION;
    public string latestUpdatePromptVersion = "";

    private static QRXAdParamsProvider adParams => QRXAdParamsProvider.instance;
    private static string appTitle => QRXAppManager.instance?.GetAppTitle() ?? "";

    public void OnFreshInstall()
        => currentUpdatePromptVersion = adParams.GetAdParamString(AD_PARAMS_TOS_UPDATE_PROMPT_VERSION_KEY, FRESH_INSTALL_UPDATE_PROMPT_VERSION);

    public void OnAdParamsReady()
    {
        if (QRXAppSessionInfo.isFreshInstall)
            currentUpdatePromptVersion = adParams.GetAdParamString(AD_PARAMS_TOS_UPDATE_PROMPT_VERSION_KEY, DEFAULT_UPDATE_PROMPT_VERSION);
    }

    public bool AttemptToShow()
    {
        if (!ShouldShow()) return false;
        Show();
        return true;
    }

    /// <summary>
    /// A stored fresh-install marker adopts the remote version (false); otherwise true when the remote version differs
    /// from the stored one and is not the default (exact, case-sensitive comparisons).
    /// </summary>
    public bool ShouldShow()
    {
        bool fresh = currentUpdatePromptVersion == FRESH_INSTALL_UPDATE_PROMPT_VERSION;
        string remote = adParams.GetAdParamString(AD_PARAMS_TOS_UPDATE_PROMPT_VERSION_KEY, DEFAULT_UPDATE_PROMPT_VERSION) ?? DEFAULT_UPDATE_PROMPT_VERSION;
        if (fresh)
        {
            currentUpdatePromptVersion = remote;
            return false;
        }
        latestUpdatePromptVersion = remote;
        return !string.Equals(remote, currentUpdatePromptVersion, StringComparison.Ordinal)
               && !string.Equals(remote, DEFAULT_UPDATE_PROMPT_VERSION, StringComparison.Ordinal);
    }

    public void Show()
    {
        if (HNZStandardUIManager.hnzInstance?.CreateMessageBox() is not { } box) return;
        box.SetTitle(appTitle).SetMainText(LocText.Of(GetMainText)).SetImage(IMAGE).SetCancelable(false);
        box.SetButton2Active(false);
        box.EnableTouchOnTextLinks(GetTextLinkActions());
        box.SetButton1(LocKey.HNZ_ACCEPT, () => currentUpdatePromptVersion = latestUpdatePromptVersion, HNZMessageBoxController.ButtonColor.Blue);
        HNZStandardUIManager.hnzInstance.ShowView(box);
    }

    /// <summary>
    /// The remote format (the current language's text when none) filled with the title and the two links. A remote
    /// text that is not a valid format for three arguments is logged and the language's text is used instead (and
    /// English where a translation does not fit its arguments).
    /// </summary>
    public string GetMainText()
    {
        string format = adParams.GetAdParamString(AD_PARAMS_TOS_UPDATE_PROMPT_MAIN_TEXT, "") ?? "";
        if (format.Length > 0)
        {
            try { return string.Format(CultureInfo.InvariantCulture, format, appTitle, TEXT_LINK_TOS_STRING, TEXT_LINK_PP_STRING); }
            catch (FormatException)
            {
                QRXLogger.LogError("HNZTermsOfServiceUpdatePrompt - the remote main text is not a valid format; the default text is shown.");
            }
        }
        return LocKey.HNZ_TERMS_UPDATED_BODY.Format(appTitle, TEXT_LINK_TOS_STRING, TEXT_LINK_PP_STRING);
    }

    private static string Link(string id, LocKey name) => $"<link=\"{id}\"><color={TEXT_LINK_COLOR}><u>{name.Get()}</u></color></link>";

    public Dictionary<string, Action?> GetTextLinkActions() => new()
    {
        [TEXT_LINK_TOS] = OnTermsOfServiceClicked,
        [TEXT_LINK_PP] = OnPrivacyPolicyClicked,
    };

    public void OnTermsOfServiceClicked() => Application.OpenUrl(HNZStandardUIManager.termsOfServiceUrl);
    public void OnPrivacyPolicyClicked() => Application.OpenUrl(HNZStandardUIManager.privacyPolicyUrl);

    public void SaveMyData(QRXIStorageWriter argWriter) => argWriter.SetString(CURRENT_UPDATE_PROMPT_VERSION, currentUpdatePromptVersion);

    public void LoadMyData(QRXIStorageReader argReader)
        => currentUpdatePromptVersion = argReader.GetShortString(nameof(HNZTermsOfServiceUpdatePrompt), CURRENT_UPDATE_PROMPT_VERSION, DEFAULT_UPDATE_PROMPT_VERSION) ?? DEFAULT_UPDATE_PROMPT_VERSION;
}

/// <summary>A version number of two parts, compared by major then minor, written "major.minor".</summary>
public readonly record struct HNZVersion(int major, int minor) : IComparable<HNZVersion>
{
    public int CompareTo(HNZVersion other) => major != other.major ? major.CompareTo(other.major) : minor.CompareTo(other.minor);
    public static bool operator <(HNZVersion a, HNZVersion b) => a.CompareTo(b) < 0;
    public static bool operator >(HNZVersion a, HNZVersion b) => a.CompareTo(b) > 0;
    public static bool operator <=(HNZVersion a, HNZVersion b) => a.CompareTo(b) <= 0;
    public static bool operator >=(HNZVersion a, HNZVersion b) => a.CompareTo(b) >= 0;
    public override string ToString() => major.ToString(CultureInfo.InvariantCulture) + "." + minor.ToString(CultureInfo.InvariantCulture);

    /// <summary>"major.minor" of two non-negative whole numbers; anything else is (0, 0).</summary>
    public static HNZVersion Parse(string? text)
    {
        var parts = (text ?? "").Split('.');
        if (parts.Length == 2 && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out int a)
            && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out int b)) return new HNZVersion(a, b);
        return default;
    }
}

/// <summary>
/// Tells the player that a newer version is in the store. Per remote version code it shows at once, then after each
/// "later" at the coming midnight, three times at most; "update" opens the store page and stops it until a higher
/// code is published.
/// </summary>
public sealed class HNZUpdateAppPrompt : IUpdateAppPrompt
{
    public const int MAX_PROMPT_COUNT = 3;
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
    public static HNZVersion GetUpdateVersion() => new(QRXAdParamsProvider.instance.GetAdParamInt(AD_PARAMS_UPDATE_PROMPT_VERSION_KEY, 0), 0);

    public bool ShouldShow()
    {
        var installed = GetCurrentVersion();
        var remote = GetUpdateVersion();
        if (installed >= remote) return false;
        if (currentUpdatePromptVersion < remote)
        {
            currentUpdatePromptVersion = remote;
            timesPrompted = 0;
            scheduledTime = DateTime.MinValue;
            return true;
        }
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
        scheduledTime = QRXDateTime.Today.AddDays(1);
    }

    /// <summary>"Update": the store page, and no more showings of this version.</summary>
    public void Update()
    {
        onPromptAccepted.Trigger();
        QRXUtil.LaunchAppStorePage(QRXAppManager.instance?.GetAppStoreID() ?? "");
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
        currentUpdatePromptVersion = HNZVersion.Parse(reader.GetShortString(nameof(HNZUpdateAppPrompt), UPDATE_PROMPT_VERSION_KEY, "0.0"));
        timesPrompted = reader.GetInt(UPDATE_PROMPT_COUNT_KEY, 0);
        scheduledTime = reader.GetDateTime(UPDATE_PROMPT_FUTURE_DATE_KEY, DateTime.MinValue);
    }
}
