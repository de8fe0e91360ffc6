/*
 * Checks the message box mostly inside the installed game, run by a headless host, while the
 * colour, style and image path tests call the code directly. Tests that need the game call Start
 * first and get its UI manager. A box then comes either from ShowMessageBox with a configuration,
 * and is fetched as the top view, or from CreateMessageBox, and is set up through chained setters
 * before ShowView. Clicks and the back key act at once, whereas transitions and destruction need
 * frames, which is why StepFrames stands between many steps.
 */
using Vantorel.Core;
using Vantorel.Engine;
using Vantorel.Engine.UI;
using Vantorel.Game.Screens;
using Vantorel.Game.Shell;
using Vantorel.Services;
using Vantorel.Standard;
using Vantorel.UI;
using Color = Vantorel.Engine.Color;

namespace Vantorel.Tests.StandardScreens;

/// <summary>The message box over the game's own template: configuration, colours, buttons, the back key, images, mirrors and its end.</summary>
public sealed class MessageBoxTests : IDisposable
{
    private readonly InstalledGameWorld world = new();
    private HeadlessHost host => world.Host;

    public void Dispose() => world.Dispose();

    private VTLUIManager Start()
    {
        // The manager's instance exists only after the game has started, so a test must come
        // through here before it touches the UI. The type check is exact: a base manager would
        // fail it.
        world.StartAsTheProgramDoes();
        return Assert.IsType<VTLUIManager>(QRXUIManager.instance);
    }

    /// <summary>
    /// Anything without a near-exact match falls to Grey. Gold needs green 235/255, about 0.9216,
    /// so 0.92 is already too far off at a difference of about 0.0016. Alpha counts too: blue at
    /// 0.5 is Grey.
    /// </summary>
    public static IEnumerable<object[]> Colours => new[]
    {
        new object[] { default(Color), HNZMessageBoxController.ButtonColor.Grey },
        new object[] { new Color(0f, 0f, 1f, 1f), HNZMessageBoxController.ButtonColor.Blue },
        new object[] { new Color(1f, 0f, 0f, 1f), HNZMessageBoxController.ButtonColor.Red },
        new object[] { new Color(0f, 1f, 0f, 1f), HNZMessageBoxController.ButtonColor.Green },
        new object[] { new Color(0.5f, 0.5f, 0.5f, 1f), HNZMessageBoxController.ButtonColor.Grey },
        new object[] { new Color(1f, 235f / 255f, 4f / 255f, 1f), HNZMessageBoxController.ButtonColor.Gold },
        new object[] { new Color(1f, 0.92f, 0.016f, 1f), HNZMessageBoxController.ButtonColor.Grey },
        new object[] { new Color(0f, 0f, 1f, 0.5f), HNZMessageBoxController.ButtonColor.Grey },
    };

    [Theory]
    [MemberData(nameof(Colours))]
    public void AColour_MapsToItsButtonColour_OnlyWhenAlmostExact(Color colour, HNZMessageBoxController.ButtonColor expected)
        => Assert.Equal(expected, HNZMessageBoxController.ConvertSystemColorToButtonColor(colour));

    [Fact]
    public void AStyleOutsideTheTable_IsTheFallback()
    {
        var data = new HNZMessageBoxButtonStyleData();
        data.Initialize();
        Assert.Equal(5, data.phoneStyles.Length);
        // Styles are found by the colour's number. Cutting the table to two leaves Green at index
        // 1 and puts Gold past the end; -1 lies before the start. Both outside cases must give the
        // fallback rather than an index error.
        data.phoneStyles = data.phoneStyles.Take(2).ToArray();
        Assert.Same(data.fallbackStyle, data.styleForColor(HNZMessageBoxController.ButtonColor.Gold, false));
        Assert.Same(data.phoneStyles[1], data.styleForColor(HNZMessageBoxController.ButtonColor.Green, false));
        Assert.Same(data.fallbackStyle, data.styleForColor((HNZMessageBoxController.ButtonColor)(-1), true));
    }

    [Fact]
    public void ABodyOnlyConfiguration_HasNoTitle_KeepsTheAuthoredFirstButton_AndHidesTheSecond()
    {
        var ui = Start();
        ui.ShowMessageBox(new QRXMessageBoxConfig { bodyText = "Just a body" });
        var box = Assert.IsType<HNZMessageBoxController>(ui.GetTopDisplayedView());
        // A device may hold more than one layout of the same box, so the configuration has to
        // reach all of them, not just the one on display.
        foreach (var set in box.instancedLayouts)
        {
            Assert.Equal("", set.titleText!.text);
            Assert.Equal("Just a body", set.mainText!.text);
            Assert.True(set.button1!.gameObject.ActiveSelf);
            Assert.Equal(LocKey.HNZ_OK.Get(), set.button1.label!.text);
            Assert.False(set.button2!.gameObject.ActiveSelf);
        }
    }

    [Fact]
    public void ANonCancellableBox_SwallowsTheBackKey_ACancellableOneCancelsThenDismissesInOrder_AndIsThenGone()
    {
        var ui = Start();
        var order = new List<string>();
        ui.ShowMessageBox(new QRXMessageBoxConfig { bodyText = "stays", canBeCanceled = false, cancelAction = () => order.Add("cancel!") });
        var stays = (HNZMessageBoxController)ui.GetTopDisplayedView()!;
        // True means the key was taken. The box must report that even though it does nothing, or
        // the key would go on to whatever handles it next.
        Assert.True(ui.OnAndroidBackButtonPressed());
        // Thirty frames give a wrongly started dismissal time to show itself before the box is
        // checked.
        host.StepFrames(30);
        Assert.True(ui.IsViewDisplayed(stays));
        Assert.Empty(order);
        // Taken away by hand, since the back key cannot do it; a box left here would break the
        // final check that no view is displayed.
        stays.Dismiss();
        host.StepFrames(30);

        ui.ShowMessageBox(new QRXMessageBoxConfig
        {
            bodyText = "goes", cancelAction = () => order.Add("cancel"), dismissAction = () => order.Add("dismissed"),
            dismissCompleteAction = () => order.Add("complete"), button1Text = "OK", button1Action = () => order.Add("button"),
        });
        var goes = (HNZMessageBoxController)ui.GetTopDisplayedView()!;
        host.StepFrames(20);
        Assert.True(ui.OnAndroidBackButtonPressed());
        // Cancel and dismissed run inside the key press, before any frame. The complete action
        // waits for the closing transition, so it appears only after the frames below. The
        // button's action does not run at all.
        Assert.Equal(new[] { "cancel", "dismissed" }, order);
        host.StepFrames(30);
        Assert.Equal(new[] { "cancel", "dismissed", "complete" }, order);
        // The variable still holds a reference; it is the engine object's conversion to bool that
        // turns false once the object is destroyed.
        Assert.False(goes); // destroyed after its dismissal
        Assert.False(ui.IsViewDisplayed());
    }

    [Fact]
    public void AButtonSetTwice_RunsOnlyItsLastAction_AndADismissingClickDismissesBeforeTheAction()
    {
        var ui = Start();
        var box = ui.CreateMessageBox()!;
        var order = new List<string>();
        // The second SetButton1 replaces label and action together, so "first" must not appear in
        // the log. The dismissed entry comes before "second", which lets a button's action open
        // another view after this one has begun to leave.
        box.SetButton1("One", () => order.Add("first"), HNZMessageBoxController.ButtonColor.Blue)
            .SetButton1("Two", () => order.Add("second"), HNZMessageBoxController.ButtonColor.Red)
            .SetOnDismissedAction(() => order.Add("dismissed"));
        ui.ShowView(box);
        box.instancedLayouts[0].button1!.onClick.Invoke();
        Assert.Equal(new[] { "dismissed", "second" }, order);
        Assert.Equal("Two", box.instancedLayouts[0].button1!.label!.text);

        var stays = ui.CreateMessageBox()!;
        int clicks = 0;
        // With dismissal switched off for the button, the click runs the action and the box stays
        // displayed until something else closes it.
        stays.SetButton1("Go", () => clicks++, HNZMessageBoxController.ButtonColor.Green).SetDismissOnButton1Click(false);
        ui.ShowView(stays);
        stays.instancedLayouts[0].button1!.onClick.Invoke();
        Assert.Equal(1, clicks);
        Assert.True(ui.IsViewDisplayed(stays));
    }

    /// <summary>
    /// A name without an extension gets .png, while one that has an extension keeps it. Names with
    /// a slash, a backslash or parent steps give null, so a lookup cannot leave the image folder.
    /// </summary>
    [Theory]
    [InlineData("img_messagebox_wifi", "Resources/MessageBox_Images/img_messagebox_wifi.png")]
    [InlineData("picture.jpg", "Resources/MessageBox_Images/picture.jpg")]
    [InlineData("../secret", null)]
    [InlineData("sub/img", null)]
    [InlineData("sub\\img", null)]
    [InlineData("..", null)]
    [InlineData("", null)]
    public void AnImageName_IsLookedUpInTheImageFolder_AndOnlyAPlainFileNameIsTaken(string name, string? path)
        => Assert.Equal(path, HNZMessageBoxController.ImagePath(HNZMessageBoxController.DefaultImageFilePath, name));

    [Fact]
    public void AKnownImage_IsShown_AMissingOrRefusedOneIsLogged_AndTheBoxShowsWithout()
    {
        var ui = Start();
        var box = ui.CreateMessageBox()!.SetImage("img_messagebox_wifi");
        Assert.True(box.instancedLayouts[0].mainImage!.gameObject.ActiveSelf);
        Assert.NotNull(box.instancedLayouts[0].mainImage!.texture);

        // Both calls fail in different ways, one file missing and one name refused, yet each
        // returns the box so that the chain goes on. The image object stays inactive, and the log
        // tells the two cases apart.
        var other = ui.CreateMessageBox()!.SetImage("no_such_picture").SetImage("../../etc/passwd");
        Assert.False(other.instancedLayouts[0].mainImage!.gameObject.ActiveSelf);
        Assert.Contains(host.Runtime.Log, r => r.Message.Contains("Messagebox image \"no_such_picture\" not found!"));
        Assert.Contains(host.Runtime.Log, r => r.Message.Contains("\"../../etc/passwd\" refused"));
    }

    [Fact]
    public void TheLinksOfTheMainText_RunTheirActions_AndAnUnknownLinkDoesNothing()
    {
        var ui = Start();
        var box = ui.CreateMessageBox()!;
        var hits = new List<string>();
        // PP is a known link with a null action and OTHER is not in the dictionary; both must pass
        // quietly, leaving only the TOS entry.
        box.EnableTouchOnTextLinks(new Dictionary<string, Action?> { ["TOS"] = () => hits.Add("tos"), ["PP"] = null });
        box.instancedLayouts[0].RunLink("TOS");
        box.instancedLayouts[0].RunLink("PP");
        box.instancedLayouts[0].RunLink("OTHER");
        Assert.Equal(new[] { "tos" }, hits);
    }

    [Fact]
    public void TheCheckBox_IsMirroredOnEveryLayout_AndTheInputListenerHearsOneCallPerChange()
    {
        var ui = Start();
        var box = ui.CreateMessageBox()!.SetCheckBox("Remember", false);
        var sets = box.instancedLayouts;
        if (sets.Count < 2) // a second layout, as on a device that has both
        {
            // The new layout is appended to the same list that sets refers to. It missed the
            // earlier setup, so Init, the check box and its listener must be applied again before
            // the mirroring can work.
            box.CreateLayoutInstance(box.layoutTemplates[0]);
            sets[^1].Init();
            box.SetCheckBox("Remember", false);
            box.SetupCheckBoxListener();
        }
        sets[1].checkBoxToggle!.isOn = true;
        Assert.All(sets, s => Assert.True(s.checkBoxToggle!.isOn));
        Assert.True(box.IsChecked());

        // The input fields are added by hand and must exist on every layout before SetInputField
        // connects them.
        foreach (var s in sets) s.inputField = s.gameObject.AddComponent<InputField>();
        var heard = new List<string>();
        box.SetInputField(InputField.ContentType.Standard, heard.Add);
        sets[0].inputField!.text = "a";
        // Copying the text to the other layouts changes their fields as well; those copies must
        // not reach the listener, or "a" would be heard more than once.
        Assert.Equal(new[] { "a" }, heard);
        Assert.All(sets, s => Assert.Equal("a", s.inputField!.text));
    }

    [Fact]
    public void TheStandardBoxes_HaveTheirTextsImagesAndButtons()
    {
        var ui = Start();
        int dismissed = 0;
        ui.ShowInternetConnectionRequired(() => dismissed++);
        var box = (HNZMessageBoxController)ui.GetTopDisplayedView()!;
        var set = box.instancedLayouts[0];
        Assert.Equal(LocKey.HNZ_NO_INTERNET_TEXT.Get(), set.mainText!.text);
        Assert.Equal("", set.titleText!.text);
        Assert.True(set.mainImage!.gameObject.ActiveSelf);
        Assert.False(set.button2!.gameObject.ActiveSelf);
        set.button1!.onClick.Invoke();
        Assert.Equal(1, dismissed);
        // Lets the first box finish leaving, so that the next top view is surely the new one.
        host.StepFrames(30);

        ui.ShowAdNotAvailableMessage();
        set = ((HNZMessageBoxController)ui.GetTopDisplayedView()!).instancedLayouts[0];
        Assert.Equal(LocKey.HNZ_REWARDED_AD_NOT_AVAILABLE_TITLE.Get(), set.titleText!.text);
        Assert.Equal(LocKey.HNZ_CLOSE.Get(), set.button1!.label!.text);
    }

    [Fact]
    public void TheDeveloperOptionPrompt_RunsTheCallbackAfterEitherButton()
    {
        var ui = Start();
        int calls = 0;
        ui.ShowDisableDontKeepActivitiesPrompt(() => calls++);
        var set = ((HNZMessageBoxController)ui.GetTopDisplayedView()!).instancedLayouts[0];
        Assert.Equal(LocKey.HNZ_TURN_OFF_DONT_KEEP_ACTIVITIES.Format("Vantorel"), set.mainText!.text);
        // One click on the second button must bring exactly one call, with no frames needed in
        // between.
        set.button2!.onClick.Invoke();
        Assert.Equal(1, calls);
    }

    [Fact]
    public void TheRatePrompt_AnswersLaterWithTheCheckBox_ByItsButtonAndByTheBackKey_AndRateWithTrue()
    {
        var ui = Start();
        var answers = new List<(bool rated, bool never)>();
        var provider = new HNZStandardAppRaterUIProvider();

        // Answers are (rated, never ask again). Button 1 with the box ticked gives (false, true).
        provider.ShowInGameAppRaterPrompt((r, n) => answers.Add((r, n)));
        var box = (HNZMessageBoxController)ui.GetTopDisplayedView()!;
        box.instancedLayouts[0].checkBoxToggle!.isOn = true;
        box.instancedLayouts[0].button1!.onClick.Invoke();
        host.StepFrames(30);

        provider.ShowInGameAppRaterPrompt((r, n) => answers.Add((r, n)));
        host.StepFrames(20);
        // The back key counts as "later" too. The tick from the first prompt must not carry over,
        // so the answer is (false, false).
        Assert.True(ui.OnAndroidBackButtonPressed());
        host.StepFrames(30);

        provider.ShowInGameAppRaterPrompt((r, n) => answers.Add((r, n)));
        ((HNZMessageBoxController)ui.GetTopDisplayedView()!).instancedLayouts[0].button2!.onClick.Invoke();

        Assert.Equal(new[] { (false, true), (false, false), (true, false) }, answers);
        // The game itself must have this provider registered; the prompts above used one made by
        // the test.
        Assert.IsType<HNZStandardAppRaterUIProvider>(OrbalonAppManager.gameInstance!.appRater.uiProvider);
    }
}
