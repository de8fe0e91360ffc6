using Vantorel.Core;
using Vantorel.Engine;
using Vantorel.UI;

namespace Vantorel.Services;

/// <summary>
/// The support conversation of this build's support desk: the messages so far in a scrolling list (newest at the
/// bottom), a field to type in and a send button. A message the device could not keep says so under the field. The
/// close button, the back key and the dimmer close it with the panel's exit motion.
/// </summary>
public sealed class QRXSupportConversationController : QRXMultiLayoutUI<QRXSupportConversationElements>, QRXIPopup, QRXIDimmableView
{
    /// <summary>The resource key of the view's template.</summary>
    public const string TemplatePath = "UI/Support/SupportConversation";

    [NonSerialized] public QRXSupportConversation? conversation;
    /// <summary>The clock of the messages (UTC milliseconds; the game's clock when none is set: a copied view starts without one).</summary>
    [NonSerialized] public Func<long>? now;

    private long Now() => now?.Invoke() ?? new DateTimeOffset(QRXDateTime.Now).ToUnixTimeMilliseconds();

    /// <summary>Runs after a message was added (the desk sends it), and every <see cref="PollSeconds"/> while shown (the desk asks for replies).</summary>
    [NonSerialized] public Action? afterSend, poll;
    public const float PollSeconds = 15f;
    private float sincePoll;

    protected override void Update()
    {
        if (poll is null) return;
        sincePoll += Time.UnscaledDeltaTime;
        if (sincePoll < PollSeconds) return;
        sincePoll = 0f;
        poll();
    }

    public bool onlyDimTablet => false;
    public bool clickingDimmerDismissesView => true;
    public override bool ShouldDoSafeAreaDim() => false;

    public override void Init(QRXLayout currentLayout, QRXLayout supportedLayouts)
    {
        base.Init(currentLayout, supportedLayouts);
        ForEachLayout(set =>
        {
            set.sendButton?.onClick.AddListener(Send);
            set.closeButton?.onClick.AddListener(Dismiss);
            set.messageField?.onValueChanged.AddListener(typed => OnTyped(set, typed));
            if (set.noticeText is { } notice && notice) notice.gameObject.SetActive(false);
            UpdateSendButton(set);
        });
    }

    /// <summary>Shows the conversation's messages (all of them, in order).</summary>
    public void Populate(QRXSupportConversation argConversation)
    {
        conversation = argConversation;
        ForEachLayout(set =>
        {
            foreach (var row in set.rows) if (row) Destroy(row.gameObject);
            set.rows.Clear();
            foreach (var message in argConversation.Messages) AddRow(set, message);
            UpdateEmpty(set);
        });
        ScrollToNewest();
    }

    /// <summary>The typed text as a message: kept, shown, the field emptied and ready for more; nothing when nothing is left of it.</summary>
    public void Send()
    {
        if (conversation is null || currentlyDisplayedElement?.messageField is not { } field || !field) return;
        if (!conversation.Add(field.text, Now(), out bool kept)) return;
        var message = conversation.Messages[^1];
        ForEachLayout(set =>
        {
            AddRow(set, message);
            UpdateEmpty(set);
            set.messageField?.SetTextWithoutNotify("");
            UpdateSendButton(set);
            if (set.noticeText is { } notice && notice)
            {
                notice.gameObject.SetActive(!kept);
                LocalizeText.Show(notice, LocKey.VTL_SUPPORT_NOT_KEPT);
            }
        });
        ScrollToNewest();
        field.ActivateInputField(); // the player types on without tapping the field again
        afterSend?.Invoke();
    }

    public int shownMessages => currentlyDisplayedElement?.rows.Count ?? 0;

    private static void AddRow(QRXSupportConversationElements set, QRXSupportMessage message)
    {
        var template = message.fromPlayer ? set.playerRowTemplate : set.supportRowTemplate;
        if (template is null || !template || set.messagesContent is not { } content || !content) return;
        var row = Instantiate(template, content, false);
        row.gameObject.SetActive(true);
        if (row.text is { } text && text) text.text = message.text;
        set.rows.Add(row);
    }

    private static void UpdateEmpty(QRXSupportConversationElements set)
    {
        if (set.emptyText is { } empty && empty) empty.gameObject.SetActive(set.rows.Count == 0);
    }

    private void OnTyped(QRXSupportConversationElements typedIn, string typed)
    {
        // The other layouts keep the same words, so a turn of the device loses nothing typed.
        ForEachLayout(set =>
        {
            if (set != typedIn) set.messageField?.SetTextWithoutNotify(typed);
            UpdateSendButton(set);
        });
    }

    private static void UpdateSendButton(QRXSupportConversationElements set)
    {
        if (set.sendButton is { } send && send)
            send.interactable = set.messageField is { } field && field && QRXSupportConversation.Clean(field.text).Length > 0;
    }

    private void ScrollToNewest()
    {
        ForEachLayout(set =>
        {
            if (set.scroll is { } scroll && scroll)
            {
                scroll.StopMovement();
                scroll.verticalNormalizedPosition = 0f;
            }
        });
    }

    // ----- on the stack -----

    public void Dismiss()
    {
        if (QRXUIManager.instance is not { } ui || !ui.IsViewDisplayed(this)) return;
        ui.DismissView(this, VTLPopupMotion.ExitTweener(currentlyDisplayedElement?.motion), null, true, true, false);
    }

    public void ViewDismissedByClickingDimmer() => Dismiss();

    public bool HandleBackButtonPressed()
    {
        Dismiss();
        return true;
    }

    public void ViewWillBeShown() => currentlyDisplayedElement?.motion?.PlayEntrance();
    public void ViewWasShown() { }
    public void ViewWillBeDismissed() { }
    public void ViewWasDismissed() { if (this && gameObject) Destroy(gameObject); }
    public QRXPresentationParams? GetPresentationParams() => null;
    public Transform? GetPresentationTarget() => currentlyDisplayedElement?.GetPresentationTarget();
}
