using Vantorel.Core;
using Vantorel.Standard;

namespace Vantorel.Services;

/// <summary>
/// The support desk of this build: it keeps what the manager hands it (keys, metadata, the screens asked for) and
/// answers the unread count on the main thread, with no replies. Its screens are not built yet: asking for one
/// tells the player that support is not available here (the e-mail, a long press on Help, works).
/// </summary>
public sealed class QRXLocalSupportDesk : QRXISupportDesk
{
    public bool installed { get; private set; }
    public IReadOnlyList<KeyValuePair<string, object?>>? installConfig { get; private set; }
    public QRXCustomerServiceManager? deskDelegate { get; private set; }
    public IReadOnlyDictionary<string, object?>? lastMetaData { get; private set; }
    public readonly List<string> screensShown = new();
    public int unreadRequests { get; private set; }

    /// <summary>Shows a screen of the desk (by default the "support unavailable" message).</summary>
    public Action<string> showScreen = _ => HNZStandardUIManager.hnzInstance?.ShowSupportUnavailableMessage();

    /// <summary>Whether the unread count is answered on its own (through the main thread's queue); tests answer by hand.</summary>
    public bool answersUnreadCount = true;

    public void Install(string apiKey, string domainName, string appId, IReadOnlyList<KeyValuePair<string, object?>> config)
    {
        installed = true;
        installConfig = config;
    }

    public void SetDelegate(QRXCustomerServiceManager manager) => deskDelegate = manager;
    public void UpdateMetaData(IReadOnlyDictionary<string, object?> metaData) => lastMetaData = metaData;
    public void ShowFAQs() => Show("faqs");
    public void ShowFAQSection(string section) => Show("section " + section);
    public void ShowSingleFAQ(string publishId) => Show("faq " + publishId);
    public void ShowConversation() => Show("conversation");

    private void Show(string screen)
    {
        screensShown.Add(screen);
        showScreen(screen);
    }

    public void RequestUnreadMessagesCount(bool isAsync)
    {
        unreadRequests++;
        if (answersUnreadCount) QRXThreadManager.ExecuteOnMainThread(() => deskDelegate?.didReceiveUnreadMessagesCount("0"));
    }
}
