/*
 * Exercises customer support at two levels. SupportDeskTests starts the installed game and works
 * the real screens by invoking their buttons, stepping frames between actions so that views can
 * open, close and receive their data. SupportConversationTests uses QRXSupportConversation
 * directly on a temporary folder, covering the cleaning of typed text, the message limit and files
 * that cannot be read or written. The two meet in the conversation file: the screen test sends a
 * message, restarts the game and expects to find it there.
 */
using System.Text.Json;
using Vantorel.Core;
using Vantorel.Game.Screens;
using Vantorel.Services;
using Vantorel.Standard;
using Vantorel.Engine.UI;
using Vantorel.UI;

namespace Vantorel.Tests.Services;

/// <summary>
/// The support desk's own screens in the installed game: the help from the settings menu (its sections, a section's
/// questions, a page), the way from a page to the conversation, and messages kept in the data folder for the next
/// start.
/// </summary>
public sealed class SupportDeskTests : InstalledGameTest
{
    /// <summary>
    /// Starts the game the way the program does and returns its UI manager, asserting the concrete
    /// type that the tests need.
    /// </summary>
    private VTLUIManager Start()
    {
        world.StartAsTheProgramDoes();
        return Assert.IsType<VTLUIManager>(QRXUIManager.instance);
    }

    /// <summary>
    /// Presses the first entry with the given id through its button's click event. It fails if the
    /// id is absent, or if the entry is not a link.
    /// </summary>
    private static void Choose(HNZListViewController menu, string id)
        => Assert.IsAssignableFrom<HNZListViewEntryViewSettingBase<HNZListViewEntryModelLink>>(menu.GetAllListViewEntriesForID(id).First()).button!.onClick.Invoke();

    /// <summary>
    /// Lists the names of link entries in display order and skips entries of other kinds, so
    /// comparisons cover both content and order.
    /// </summary>
    private static List<string> Names(HNZListViewController menu)
    {
        var names = new List<string>();
        menu.instancedLayouts[0].ForEachEntryView(v => { if (v.dataModel is HNZListViewEntryModelLink link) names.Add(link.name); });
        return names;
    }

    [Fact]
    public void Help_LeadsFromTheSectionsToAPage_AndOnToTheConversation_WhoseMessagesTheNextStartStillHas()
    {
        var ui = Start();
        host.PressKey(Vantorel.Engine.KeyCode.Escape);
        host.StepFrames(2);
        var settings = Assert.IsType<OrbalonSettingsMenuController>(ui.settingsMenuController);
        settings.currentlyDisplayedElement!.helpButton!.onClick.Invoke();
        host.StepFrames(2); // the unread count is answered on the main thread

        var help = Assert.IsType<HNZListViewController>(ui.GetTopDisplayedView());
        // The help lists the section titles in catalogue order, with the contact entry last.
        Assert.Equal(QRXSupportFaq.Sections.Select(s => s.title.Get()).Append(LocKey.HNZ_CONTACT_US.Get()), Names(help));

        Choose(help, "section boosts");
        host.StepFrames(2);
        var section = Assert.IsType<HNZListViewController>(ui.GetTopDisplayedView());
        Assert.Equal(new[] { LocKey.VTL_FAQ_POWERUPS_QUESTION.Get(), LocKey.VTL_FAQ_BOOSTS_QUESTION.Get(), LocKey.HNZ_CONTACT_US.Get() }, Names(section));

        Choose(section, "faq " + QRXSupportFaq.POWERUPS_PAGE_ID);
        host.StepFrames(2);
        var page = Assert.IsType<HNZMessageBoxController>(ui.GetTopDisplayedView());
        Assert.Equal(LocKey.VTL_FAQ_POWERUPS_QUESTION.Get(), page.instancedLayouts[0].titleText!.text);
        Assert.Equal(LocKey.VTL_FAQ_POWERUPS_ANSWER.Get(), page.instancedLayouts[0].mainText!.text);

        page.instancedLayouts[0].button1!.onClick.Invoke(); // Contact us
        // More frames than for the other steps, as the help views have to close before the
        // conversation is on top.
        host.StepFrames(30);
        var conversation = Assert.IsType<QRXSupportConversationController>(ui.GetTopDisplayedView());
        Assert.False(ui.IsViewDisplayed(section), "the help makes way for the conversation");
        var set = conversation.currentlyDisplayedElement!;
        Assert.True(set.emptyText!.gameObject.ActiveSelf);
        Assert.False(set.sendButton!.interactable);

        // The surrounding spaces are deliberate: the row below, and the message read back after
        // the restart, must be trimmed.
        set.messageField!.text = "  The fireball boost did not start on stage 12.  ";
        Assert.True(set.sendButton.interactable);
        set.sendButton.onClick.Invoke();
        Assert.Equal(1, conversation.shownMessages);
        Assert.Equal("The fireball boost did not start on stage 12.", set.rows[0].text!.text);
        // Guards against a row whose text reference points at an object outside the list, where
        // the string would match but not appear.
        Assert.True(set.rows[0].text!.transform.IsChildOf(set.messagesContent!), "the row shows its own text");
        Assert.False(set.emptyText.gameObject.ActiveSelf);
        Assert.False(set.noticeText!.gameObject.ActiveSelf);
        Assert.Equal("", set.messageField.text);

        string file = Path.Combine(world.DataFolder, QRXSupportConversation.FileName);
        Assert.True(File.Exists(file));
        // The file holds private messages, so its mode must be exactly read and write for the
        // owner. Windows has no such mode to check.
        if (!OperatingSystem.IsWindows()) Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(file));

        host.PressKey(Vantorel.Engine.KeyCode.Escape);
        host.StepFrames(60);
        Assert.False(ui.IsViewDisplayed(conversation));

        // A second start over the same data folder; the message can reach it through the saved
        // file.
        using var again = world.Restart();
        again.StartAsTheProgramDoes();
        var desk = Assert.IsType<QRXLocalSupportDesk>(QRXCustomerServiceManager.instance!.desk);
        var kept = Assert.Single(desk.OpenConversation().Messages);
        Assert.Equal(("The fireball boost did not start on stage 12.", true), (kept.text, kept.fromPlayer));
    }

    [Fact]
    public void AReplyThatCameBeforeTheSettingsMenuWasMade_BadgesItsHelpButton()
    {
        var ui = Start();
        // No settings menu exists yet, so the manager has to remember the state and apply it when
        // the menu is made.
        ui.UpdateCustomerServiceBadging(true); // the first update's unread count, before any menu exists
        host.PressKey(Vantorel.Engine.KeyCode.Escape);
        host.StepFrames(2);
        var settings = Assert.IsType<OrbalonSettingsMenuController>(ui.settingsMenuController);
        Assert.True(settings.currentlyDisplayedElement!.helpButtonBadge!.gameObject.ActiveSelf);
        ui.UpdateCustomerServiceBadging(false);
        Assert.False(settings.currentlyDisplayedElement.helpButtonBadge.gameObject.ActiveSelf);
    }

    /// <summary>As a window starts, the stage list is built when first opened: a reply that came before badges it then.</summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void AReplyThatCameBeforeTheStageListWasBuilt_BadgesItsSettingsButton(bool badged)
    {
        // Must be set before Start: with it the stage list is left unbuilt until first opened,
        // which the child count of zero below confirms.
        host.Runtime.IsHeadless = false;
        var ui = Start();
        var stageList = Game.Shell.VTLGameLogic.instance!.screenController!;
        var controller = stageList.stageSelectScreen!.controller!;
        ui.UpdateCustomerServiceBadging(badged);
        Assert.Equal(0, controller.transform.ChildCount);
        stageList.TransitionToStageSelectScreen(false, null);
        // Run with both values, so a badge that is merely on by default would fail the false case.
        Assert.Equal(badged, controller.currentlyDisplayedElement.optionsBadge!.ActiveSelf);
    }

    [Fact]
    public void AWaitingReply_ShowsABadgeOnTheCornerOfThePlayScreensLeftButton_UntilItIsRead()
    {
        var ui = Start();
        host.StepFrames(5);
        var set = Assert.IsType<OrbalonGameScreenHeaderElements>(ui.gameplayHeader!.currentElement);
        var left = set.GetButton(HNZHeaderElements.HeaderButton.Left)!;
        // The search includes inactive objects, so hidden templates are filtered out here, as are
        // badges already marked for destruction but not yet gone.
        QRXBadge[] Shown() => left.GetComponentsInChildren<QRXBadge>(true).Where(b => b.gameObject.ActiveInHierarchy && !b.gameObject.IsBeingDestroyed).ToArray();

        ui.UpdateCustomerServiceBadging(true);
        host.StepFrames(2);
        var badge = Assert.Single(Shown()); // the copy of a hidden template is shown
        // The badge must hang under the header's own anchor, which places it on the button's
        // corner.
        Assert.Same(set.leftButtonBadgeParentTransform, badge.transform.Parent);
        var button = ((RectTransform)left.transform).WorldRect;
        Assert.True(badge.rectTransform!.WorldRect.Width < button.Width, "the badge sits on the button's corner, not over it");

        ui.UpdateCustomerServiceBadging(false);
        host.StepFrames(2);
        Assert.Empty(Shown());
    }

    [Theory]
    [InlineData("faq 9999", "page")]
    [InlineData("section nowhere", "section")]
    public void AnUnknownPageOrSection_ShowsTheWholeHelp_AndSaysSo(string screen, string what)
    {
        var ui = Start();
        var desk = Assert.IsType<QRXLocalSupportDesk>(QRXCustomerServiceManager.instance!.desk);
        // Opens a screen by its text id, as a link would; an id that leads nowhere shows the full
        // help and logs a warning.
        desk.showScreen(screen);
        host.StepFrames(2);
        var help = Assert.IsType<HNZListViewController>(ui.GetTopDisplayedView());
        // One more than the sections, for the contact entry.
        Assert.Equal(QRXSupportFaq.Sections.Count + 1, Names(help).Count);
        Assert.Contains(host.Runtime.Log, r => r.Level == Vantorel.Engine.LogLevel.Warning && r.Message.Contains("has no " + what));
    }

    [Fact]
    public void TheHelp_HasEveryTextInEveryLanguage_AndThePowerUpsPageTheGameOpens()
    {
        // The game opens this page by its id, so removing or renumbering the page breaks that
        // link.
        Assert.NotNull(QRXSupportFaq.Page(Vantorel.Game.Shell.OrbalonCustomerServiceManager.POWERUPS_FAQ_PUBLISH_ID));
        var ids = QRXSupportFaq.Sections.SelectMany(s => s.pages).Select(p => p.publishId).ToList();
        // Pages are looked up by publish id, so an id must not occur twice, even across sections.
        Assert.Equal(ids.Count, ids.Distinct().Count());
        var keys = QRXSupportFaq.Sections.SelectMany(s => s.pages.SelectMany(p => new[] { p.question, p.answer }).Prepend(s.title));
        foreach (var code in QRXLocalization.LanguageCodes)
        {
            // Reads the shipped tables directly, because a look-up through the service would fall
            // back to English and hide a gap.
            var table = JsonDocument.Parse(File.ReadAllText(Path.Combine(Vantorel.Engine.ResourceRegistry.FindDefaultContentRoot(), "Localization", code + ".json")));
            var texts = table.RootElement.GetProperty("texts");
            foreach (var key in keys.Append(LocKey.VTL_SUPPORT_SEND).Append(LocKey.VTL_SUPPORT_MESSAGE_PLACEHOLDER).Append(LocKey.VTL_SUPPORT_CONVERSATION_EMPTY).Append(LocKey.VTL_SUPPORT_NOT_KEPT))
                Assert.True(texts.TryGetProperty(key.ToString(), out var t) && t.GetString() is { Length: > 0 }, $"{code} lacks {key}");
        }
    }
}

/// <summary>The conversation kept on the device: its cleaning of what is typed, its file, and a file that cannot be read or written.</summary>
public sealed class SupportConversationTests : IDisposable
{
    /// <summary>
    /// The test class is constructed anew for each test, so tests do not see one another's files.
    /// </summary>
    private readonly string folder = Directory.CreateTempSubdirectory("support-").FullName;

    public void Dispose()
    {
        // One test takes away write permission on the folder, and without giving it back the
        // delete below would fail.
        if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(folder, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        Directory.Delete(folder, true);
    }

    /// <summary>
    /// CRLF becomes a single line feed and a tab becomes a space, hence three spaces before "here".
    /// Other control characters are dropped, but the printable "[31m" after the escape stays. The
    /// ends are trimmed, so blank input gives an empty string.
    /// </summary>
    [Theory]
    [InlineData("hello", "hello")]
    [InlineData("  two\r\nlines \t here ", "two\nlines   here")]
    [InlineData("bell\u0007 and escape\u001b[31m", "bell and escape[31m")]
    [InlineData(" \r\n\t ", "")]
    [InlineData("", "")]
    public void Clean_KeepsWordsAndLineBreaks_AndDropsControlCharacters(string typed, string kept)
        => Assert.Equal(kept, QRXSupportConversation.Clean(typed));

    [Fact]
    public void Clean_CutsALongMessage_WithoutSplittingACharacterInTwo()
    {
        // The emoji takes two chars, and its first half falls on the last allowed position.
        // Cutting at the limit would leave a lone surrogate, so the result is one char shorter.
        string typed = new string('a', QRXSupportConversation.MaxMessageLength - 1) + "😀tail";
        string clean = QRXSupportConversation.Clean(typed);
        Assert.Equal(QRXSupportConversation.MaxMessageLength - 1, clean.Length);
        Assert.False(char.IsHighSurrogate(clean[^1]));
    }

    [Fact]
    public void Messages_AreKeptInOrder_AndOnlyTheNewestStayPastTheLimit()
    {
        var conversation = QRXSupportConversation.Open(folder);
        // Add returns false when cleaning leaves nothing, and such a message takes no place in the
        // list.
        Assert.False(conversation.Add("   ", 1, out _), "nothing is left of blank text");
        for (int i = 0; i < QRXSupportConversation.MaxMessages + 5; i++)
        {
            Assert.True(conversation.Add("m" + i, i, out bool kept));
            Assert.True(kept);
        }
        // Opened again from the folder, so the limit and order are checked on what was saved.
        var read = QRXSupportConversation.Open(folder).Messages;
        Assert.Equal(QRXSupportConversation.MaxMessages, read.Count);
        // Messages run from m0 to m(limit + 4), five too many, so m0 to m4 are dropped and m5 is
        // now the oldest.
        Assert.Equal("m5", read[0].text);
        Assert.Equal("m" + (QRXSupportConversation.MaxMessages + 4), read[^1].text);
    }

    /// <summary>
    /// Covers text that is not JSON as well as valid JSON of the wrong shape.
    /// </summary>
    [Theory]
    [InlineData("{ not json")]
    [InlineData("{\"text\": \"an object, not a list\"}")]
    public void AnUnreadableFile_IsSetAside_NotWrittenOver(string content)
    {
        string file = Path.Combine(folder, QRXSupportConversation.FileName);
        File.WriteAllText(file, content);
        var conversation = QRXSupportConversation.Open(folder);
        Assert.Empty(conversation.Messages);
        // The old content survives word for word under the ".bad" name, which leaves the normal
        // name free for the new conversation.
        Assert.Equal(content, File.ReadAllText(file + ".bad"));
        Assert.True(conversation.Add("after", 1, out bool kept) && kept);
        Assert.Single(QRXSupportConversation.Open(folder).Messages);
    }

    [Fact]
    public void ARecordWithoutText_IsLeftOut_TheOthersStay()
    {
        File.WriteAllText(Path.Combine(folder, QRXSupportConversation.FileName),
            "[null, {\"fromPlayer\": true, \"text\": null, \"timeUtcMs\": 1}, {\"fromPlayer\": false, \"text\": \"Hi\\u0000!\", \"timeUtcMs\": 2}]");
        // The null record and the one with null text are skipped without losing the third. Stored
        // text is cleaned on reading too, which removes the NUL from "Hi!".
        var message = Assert.Single(QRXSupportConversation.Open(folder).Messages);
        Assert.Equal(("Hi!", false), (message.text, message.fromPlayer));
    }

    [Fact]
    public void AFolderThatTakesNoWrite_OrNoFolder_KeepsTheMessageForThisRunOnly()
    {
        // With a null folder there is nowhere to save: Add still returns true because the message
        // was accepted, while its out value reports that it was not kept.
        var memory = QRXSupportConversation.Open(null);
        Assert.True(memory.Add("hello", 1, out bool keptInMemory));
        Assert.False(keptInMemory);
        Assert.Single(memory.Messages);

        if (OperatingSystem.IsWindows() || Environment.UserName == "root") return; // root writes anywhere
        // Read and execute without write lets the folder be opened but no file be created in it,
        // so saving fails while the message stays in memory.
        File.SetUnixFileMode(folder, UnixFileMode.UserRead | UnixFileMode.UserExecute);
        var locked = QRXSupportConversation.Open(folder);
        Assert.True(locked.Add("hello", 1, out bool kept));
        Assert.False(kept);
        Assert.Single(locked.Messages);
    }
}
