using System.Globalization;
using Vantorel.Ads;
using Vantorel.Core;
using Vantorel.Engine;
using Vantorel.Services;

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
