using Vantorel.Core;
using Vantorel.Engine;
using Vantorel.Standard;
using Vantorel.UI;

namespace Vantorel.Services;

/// <summary>
/// The support desk of this build: it keeps what the manager hands it (keys, metadata, the screens asked for),
/// answers the unread count on the main thread, and shows its own screens: the help (<see cref="QRXSupportFaq"/>) as
/// list menus (its sections, then a section's questions), a page as a message box, and the conversation view over the
/// conversation kept in the data folder. Without a services server the conversation stays on the device and the
/// unread count is 0; with one (<see cref="QRXSupportServer"/>) every unread-count request and every message sends
/// what waits and fetches the team's replies, the count is the replies the player has not seen, and the open view
/// asks for replies now and then and shows them.
/// </summary>
public sealed class QRXLocalSupportDesk : QRXISupportDesk
{
    public const string Faqs = "faqs", Conversation = "conversation";

    public bool installed { get; private set; }
    public IReadOnlyList<KeyValuePair<string, object?>>? installConfig { get; private set; }
    public QRXCustomerServiceManager? deskDelegate { get; private set; }
    public IReadOnlyDictionary<string, object?>? lastMetaData { get; private set; }
    public readonly List<string> screensShown = new();
    public int unreadRequests { get; private set; }

    /// <summary>Shows a screen of the desk ("faqs", "section ID", "faq ID", "conversation"); its own screens by default.</summary>
    public Action<string> showScreen;

    /// <summary>Whether the unread count is answered on its own (through the main thread's queue); tests answer by hand.</summary>
    public bool answersUnreadCount = true;

    private QRXSupportConversation? conversation;
    private QRXSupportConversationController? shownView;

    /// <summary>The conversation's server (nothing is sent without a services connection).</summary>
    public QRXSupportServer server = new();

    public QRXLocalSupportDesk() => showScreen = ShowOwnScreen;

    public void Install(string apiKey, string domainName, string appId, IReadOnlyList<KeyValuePair<string, object?>> config)
    {
        installed = true;
        installConfig = config;
    }

    public void SetDelegate(QRXCustomerServiceManager manager) => deskDelegate = manager;
    public void UpdateMetaData(IReadOnlyDictionary<string, object?> metaData) => lastMetaData = metaData;
    public void ShowFAQs() => Show(Faqs);
    public void ShowFAQSection(string section) => Show("section " + section);
    public void ShowSingleFAQ(string publishId) => Show("faq " + publishId);
    public void ShowConversation() => Show(Conversation);

    private void Show(string screen)
    {
        screensShown.Add(screen);
        showScreen(screen);
    }

    public void RequestUnreadMessagesCount(bool isAsync)
    {
        unreadRequests++;
        if (!answersUnreadCount) return;
        if (!server.Available)
        {
            QRXThreadManager.ExecuteOnMainThread(() => deskDelegate?.didReceiveUnreadMessagesCount("0"));
            return;
        }
        var talk = OpenConversation();
        server.Sync(talk, added =>
        {
            if (added) ShowNewReplies(talk);
            deskDelegate?.didReceiveUnreadMessagesCount(talk.UnreadReplies.ToString(System.Globalization.CultureInfo.InvariantCulture));
        });
    }

    /// <summary>Replies that came while the view is open are shown there and so are read.</summary>
    private void ShowNewReplies(QRXSupportConversation talk)
    {
        if (shownView is not { } view || !view || QRXUIManager.instance is not { } ui || !ui.IsViewDisplayed(view)) return;
        view.Populate(talk);
        talk.MarkRead();
    }

    private void SyncFromView(QRXSupportConversation talk)
        => server.Sync(talk, added =>
        {
            if (!added) return;
            ShowNewReplies(talk);
            deskDelegate?.DidReceiveInAppNotificationCount(talk.UnreadReplies);
        });

    /// <summary>
    /// The conversation of this run's data folder (memory only when the run saves nothing or the application manager
    /// allows no saving), read once.
    /// </summary>
    public QRXSupportConversation OpenConversation()
    {
        if (conversation is not null) return conversation;
        bool savingRefused = QRXAppManager.instance is { } app && app && !app.SavingIsAllowed;
        return conversation = QRXSupportConversation.Open(savingRefused ? null : DataFolder());
    }

    private static string? DataFolder()
    {
        var application = EngineRuntime.CurrentOrNull?.Application;
        return application is null || application.SavesDisabled ? null : application.PersistentDataPath;
    }

    /// <summary>The player's local data were deleted: the conversation's files go, and the next use starts a new one.</summary>
    public void DeleteLocalData()
    {
        conversation = null;
        QRXSupportConversation.DeleteFiles(DataFolder());
    }

    // ----- the desk's own screens -----

    private void ShowOwnScreen(string screen)
    {
        if (HNZStandardUIManager.hnzInstance is not { } ui) return;
        if (screen == Conversation) ShowConversationView(ui);
        else if (screen.StartsWith("faq ", StringComparison.Ordinal)) ShowPage(ui, screen[4..]);
        else if (screen.StartsWith("section ", StringComparison.Ordinal)) ShowList(ui, screen[8..]);
        else ShowList(ui, null);
    }

    /// <summary>
    /// The help as list menus: the whole help lists its sections, a section its questions; both end with "Contact us".
    /// An unknown section shows the whole help (logged).
    /// </summary>
    public static List<HNZListViewEntryModelBase> ListEntries(string? sectionId, Action<QRXSupportFaqSection> openSection,
        Action<QRXSupportFaqPage> openPage, Action? contactUs)
    {
        var entries = new List<HNZListViewEntryModelBase>();
        if (SectionOrWhole(sectionId) is { } section)
        {
            foreach (var page in section.pages)
                entries.Add(new HNZListViewEntryModelLink { ID = "faq " + page.publishId, name = page.question.Get(), onSelected = () => openPage(page) });
        }
        else
        {
            foreach (var s in QRXSupportFaq.Sections)
                entries.Add(new HNZListViewEntryModelLink { ID = "section " + s.id, name = s.title.Get(), onSelected = () => openSection(s) });
        }
        if (contactUs is not null)
            entries.Add(new HNZListViewEntryModelLink { ID = Conversation, name = LocKey.HNZ_CONTACT_US.Get(), onSelected = contactUs });
        return entries;
    }

    /// <summary>The section of the id; null for the whole help (no id, or one the help does not have, which is logged).</summary>
    private static QRXSupportFaqSection? SectionOrWhole(string? sectionId)
    {
        if (sectionId is null) return null;
        if (QRXSupportFaq.Section(sectionId) is { } section) return section;
        QRXLogger.LogWarning($"The help has no section \"{sectionId}\"; the whole help is shown.");
        return null;
    }

    private HNZListViewController? list;

    private void ShowList(HNZStandardUIManager ui, string? sectionId)
    {
        DismissList(ui);
        var entries = ListEntries(sectionId, section => ShowList(ui, section.id), page => ShowPage(ui, page.publishId),
            () => { DismissList(ui); ShowConversation(); });
        LocText title = SectionOrWhole(sectionId) is { } section ? section.title : LocKey.HNZ_HELP;
        list = ui.CreateAndShowListView(title, entries, () => DismissList(ui), LocKey.HNZ_DONE, true);
    }

    private void DismissList(HNZStandardUIManager ui)
    {
        if (list is { } menu && menu && ui.IsViewDisplayed(menu)) ui.DismissView(menu, null, null, true, true, true);
        list = null;
    }

    /// <summary>A page: its question over its answer, with "Contact us" and OK. An unknown id shows the whole help (logged).</summary>
    private void ShowPage(HNZStandardUIManager ui, string publishId)
    {
        if (QRXSupportFaq.Page(publishId) is not { } page)
        {
            QRXLogger.LogWarning($"The help has no page \"{publishId}\"; the whole help is shown.");
            ShowList(ui, null);
            return;
        }
        if (ui.CreateMessageBox() is not { } box) return;
        box.SetTitle(page.question).SetMainText(page.answer)
            .SetButton1(LocKey.HNZ_CONTACT_US, () => { DismissList(ui); ShowConversation(); }, HNZMessageBoxController.ButtonColor.Blue)
            .SetButton2(LocKey.HNZ_OK, null, HNZMessageBoxController.ButtonColor.Green);
        ui.ShowView(box);
    }

    private void ShowConversationView(HNZStandardUIManager ui)
    {
        var view = ui.InstantiateMultiLayoutUI<QRXSupportConversationController>(new QRXStringBackedAsset(QRXSupportConversationController.TemplatePath));
        if (view is null)
        {
            ui.ShowSupportUnavailableMessage();
            return;
        }
        var talk = OpenConversation();
        view.Populate(talk);
        talk.MarkRead();
        shownView = view;
        if (server.Available)
        {
            view.afterSend = () => SyncFromView(talk);
            view.poll = () => SyncFromView(talk);
        }
        ui.ShowView(view);
        // The replies shown are read: the badge follows the new count.
        deskDelegate?.helpshiftSessionBegan();
    }
}
