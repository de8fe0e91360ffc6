/*
 * Registers the resource templates of the support conversation and builds their object trees in
 * code. Register adds a factory per device for the element sets and one for the controller, which
 * loads those sets by path when it runs and adds them to its layout list. Conversation places the
 * parts of a set by shared band heights and stores the controls in the set's fields, while Row
 * makes the two message-row models. Messages, notices and the reaction to taps are not handled
 * here; the code only prepares the objects for them.
 */
using System.Numerics;
using Vantorel.Core;
using Vantorel.Engine;
using Vantorel.Engine.UI;
using Vantorel.Game.Screens;
using Vantorel.Services;
using Vantorel.UI;
using Color = Vantorel.Engine.Color;

namespace Vantorel;

/// <summary>
/// The template of the support conversation in the game's style: a themed panel with its title ribbon and close
/// button, the messages in a clipped, scrolling well (the player's in light-blue bubbles, support's in white ones), a
/// light field to type in and the send button beside it; one element set for phones and one for tablets.
/// </summary>
public static class SupportViewTemplates
{
    /// <summary>
    /// Vertical budget of the panel, with S for VTLTheme.Spacing: from the bottom, the field band
    /// covers S to S + 300 and the notice S + 300 to S + 410. The messages get what is left up to S
    /// + 230 below the top.
    /// </summary>
    private const float RibbonHeight = 230f, PanelHeight = 2300f, FieldBand = 300f, NoticeBand = 110f;

    private static readonly LayoutDevices[] Devices = { LayoutDevices.Phone, LayoutDevices.Tablet };

    public static void Register(EngineRuntime runtime)
    {
        string path = QRXSupportConversationController.TemplatePath;
        // The name is the path, an underscore and the device's enum text, as in path_Phone; the
        // controller's factory below has to compose it the same way. The loop variable is new in
        // each pass, so each stored lambda keeps its own device.
        foreach (var device in Devices) runtime.Resources.RegisterTemplate(path + "_" + device, () => Conversation(device).gameObject);
        runtime.Resources.RegisterTemplate(path, () =>
        {
            var root = UIObjects.CreateRect(nameof(QRXSupportConversationController));
            root.Stretch();
            var controller = root.gameObject.AddComponent<QRXSupportConversationController>();
            // A set that does not load, or has no elements component, is skipped without an error,
            // so a wrong name shows up as a missing layout.
            foreach (var device in Devices)
                if (Resources.Load<GameObject>(path + "_" + device)?.GetComponent<QRXSupportConversationElements>() is { } set) controller.layoutTemplates.Add(set);
            return root.gameObject;
        });
    }

    private static QRXSupportConversationElements Conversation(LayoutDevices device)
    {
        var set = VTLPopupParts.ElementSet<QRXSupportConversationElements>("SupportConversation", device);
        // The width depends on the device, the height does not, so the vertical bands are the same
        // on phones and tablets.
        var (holder, _, face, motion) = VTLPopupParts.Frame((RectTransform)set.transform, new Vector2(VTLPopupParts.PanelWidth(device), PanelHeight));
        set.presentationTarget = holder;
        set.motion = motion;
        VTLPopupParts.TitleRibbon(face, RibbonHeight, LocKey.HNZ_CONTACT_US);
        set.closeButton = VTLPopupParts.CloseButton(face);

        // The messages: a well from under the ribbon down to the field.
        float bottom = VTLTheme.Spacing + FieldBand + NoticeBand;
        float inset = VTLTheme.Spacing * 0.75f;
        // The order is left, bottom, right, top. The bottom margin is the sum of the bands below
        // the well, so a change to FieldBand or NoticeBand moves the well along with them.
        var margins = new Vector4(VTLTheme.Spacing * 1.5f, bottom, VTLTheme.Spacing * 1.5f, RibbonHeight + VTLTheme.Spacing);
        var (well, _, scroll) = CelebrationsTemplates.ScrollWell(face, "Messages", margins, inset, ScrollRect.MovementType.Clamped);
        var content = CelebrationsTemplates.ScrollColumn(scroll, 30f);
        set.scroll = scroll;
        set.messagesContent = content;

        var empty = VTLTheme.Label(well, "Empty", VTLTextStyle.Body);
        empty.rectTransform.Stretch(80, 80, 80, 80);
        empty.enableWordWrapping = true;
        empty.enableAutoSizing = true;
        empty.fontSizeMax = 76;
        empty.fontSizeMin = 36;
        // The label covers most of the well, so it must let drags through to the scroll area.
        empty.raycastTarget = false;
        LocalizeText.Attach(empty, LocKey.VTL_SUPPORT_CONVERSATION_EMPTY);
        set.emptyText = empty;

        var templates = UIObjects.CreateRect("RowTemplates", (RectTransform)set.transform);
        // The rows below are models, not messages: the inactive parent keeps them out of sight,
        // and being a child of the set it travels with the references to them.
        templates.gameObject.SetActive(false);
        set.playerRowTemplate = Row(templates, "PlayerMessage", Color.FromBytes(214, 236, 255), TextAnchor.UpperRight, leftInset: 160f, rightInset: 0f);
        set.supportRowTemplate = Row(templates, "SupportMessage", Color.White, TextAnchor.UpperLeft, leftInset: 0f, rightInset: 160f);

        // The notice of a message the device could not keep, above the field.
        var notice = VTLTheme.Label(face, "Notice", VTLTextStyle.Body);
        notice.rectTransform.anchorMin = new Vector2(0f, 0f);
        notice.rectTransform.anchorMax = new Vector2(1f, 0f);
        notice.rectTransform.offsetMin = new Vector2(VTLTheme.Spacing * 2f, VTLTheme.Spacing + FieldBand);
        // Spacing + 410, the same value as the well's bottom margin, so the notice ends where the
        // messages begin.
        notice.rectTransform.offsetMax = new Vector2(-VTLTheme.Spacing * 2f, VTLTheme.Spacing + FieldBand + NoticeBand);
        notice.enableAutoSizing = true;
        notice.fontSizeMax = 60;
        notice.fontSizeMin = 30;
        notice.color = VTLTheme.PremiumFace;
        set.noticeText = notice;

        // The field and the send button along the bottom.
        float sendWidth = device == LayoutDevices.Tablet ? 420f : 460f;
        var fieldRect = UIObjects.CreateRect("MessageInput", face, new Vector2(0f, 0f), new Vector2(1f, 0f), Vector2.Zero, Vector2.Zero);
        fieldRect.offsetMin = new Vector2(VTLTheme.Spacing * 1.5f, VTLTheme.Spacing + 30f);
        // The send button takes sendWidth plus a margin of 1.5 Spacing from the right, so ending
        // at 2.5 Spacing plus sendWidth leaves one Spacing between them. The 30 off each end makes
        // the field 240 high, equal to the button's FieldBand - 60.
        fieldRect.offsetMax = new Vector2(-VTLTheme.Spacing * 2.5f - sendWidth, VTLTheme.Spacing + FieldBand - 30f);
        var fieldFace = VTLTheme.Rounded(fieldRect, Color.FromBytes(236, 232, 255));
        // This face is the surface a tap has to hit to start typing.
        fieldFace.raycastTarget = true;
        var field = fieldRect.gameObject.AddComponent<InputField>();
        field.targetGraphic = fieldFace;
        // Typing stops at the length the conversation class itself declares, so the limit is
        // changed there and not here.
        field.characterLimit = QRXSupportConversation.MaxMessageLength;
        var placeholder = VTLTheme.Label(fieldRect, "Placeholder", VTLTextStyle.Body, TextAnchor.MiddleLeft);
        placeholder.rectTransform.Stretch(40, 0, 40, 0);
        placeholder.color = Color.FromBytes(120, 112, 150);
        placeholder.enableAutoSizing = true;
        placeholder.fontSizeMax = 70;
        placeholder.fontSizeMin = 36;
        LocalizeText.Attach(placeholder, LocKey.VTL_SUPPORT_MESSAGE_PLACEHOLDER);
        var typed = VTLTheme.Label(fieldRect, "Text", VTLTextStyle.Body, TextAnchor.MiddleLeft);
        // Same insets and alignment as the placeholder, so the typed text starts where the hint
        // stood.
        typed.rectTransform.Stretch(40, 0, 40, 0);
        typed.color = Color.FromBytes(40, 30, 70);
        typed.fontSize = 70;
        field.textComponent = typed;
        field.placeholder = placeholder;
        set.messageField = field;

        var send = VTLTheme.Button(face, "Send", VTLButtonStyle.Primary, new Vector2(sendWidth, FieldBand - 60f),
            new Vector2(-VTLTheme.Spacing * 1.5f - sendWidth * 0.5f, VTLTheme.Spacing + FieldBand * 0.5f), new Vector2(1f, 0f));
        LocalizeText.Attach(send.label!, LocKey.VTL_SUPPORT_SEND);
        send.label!.enableAutoSizing = true;
        // The style's own size is the ceiling: a long translation shrinks toward 40, while a short
        // one is not enlarged.
        send.label.fontSizeMax = send.label.fontSize;
        send.label.fontSizeMin = 40;
        set.sendButton = send;
        return set;
    }

    /// <summary>A message row: a rounded bubble (inset from one side) whose height follows its wrapped text.</summary>
    private static QRXSupportMessageRow Row(RectTransform parent, string name, Color bubble, TextAnchor alignment, float leftInset, float rightInset)
    {
        var row = UIObjects.CreateRect(name, parent);
        var rowLayout = row.gameObject.AddComponent<VerticalLayoutGroup>();
        // This padding pushes the bubble to one side: 160 and 0 leave the gap on the left for the
        // player, 0 and 160 leave it on the right for support. The casts drop any fraction.
        rowLayout.padding = new RectOffset((int)leftInset, (int)rightInset, 0, 0);
        rowLayout.childControlHeight = true;
        rowLayout.childControlWidth = true;
        // The height has to come from the wrapped text through the bubble to the row; forced
        // expansion would stretch the bubble into spare height instead.
        rowLayout.childForceExpandHeight = false;
        var bubbleRect = UIObjects.CreateRect("Bubble", row);
        VTLTheme.Rounded(bubbleRect, bubble);
        var bubbleLayout = bubbleRect.gameObject.AddComponent<VerticalLayoutGroup>();
        bubbleLayout.padding = new RectOffset(50, 50, 36, 36);
        bubbleLayout.childControlHeight = true;
        bubbleLayout.childControlWidth = true;
        bubbleLayout.childForceExpandHeight = false;
        var text = VTLTheme.Label(bubbleRect, "Text", VTLTextStyle.Body, alignment);
        text.fontSize = 68;
        text.enableWordWrapping = true;
        text.color = Color.FromBytes(40, 30, 70);
        text.raycastTarget = false;
        var view = row.gameObject.AddComponent<QRXSupportMessageRow>();
        view.text = text;
        return view;
    }
}
