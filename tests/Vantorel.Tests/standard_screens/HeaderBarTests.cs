/*
 * Builds header element sets and their controller from bare rects, without loading a scene, and
 * reads the resulting anchors, parents, heights and counters back. Elements makes one set with a
 * field template, four anchors and, if wanted, four buttons; TwoSetController puts two such sets
 * under a controller and marks the first as displayed. xUnit creates a new instance for each test,
 * so no test sees another's world, and Dispose takes that world down. Time does not pass by itself
 * here: the arrow test has to step the tween manager.
 */
using System.Numerics;
using Vantorel.Core;
using Vantorel.Engine;
using Vantorel.Engine.UI;
using Vantorel.Standard;
using Vantorel.UI;

namespace Vantorel.Tests.StandardScreens;

/// <summary>The header bar's element set and controller: field columns, button placement, callbacks, heights, subscriptions.</summary>
public sealed class HeaderBarTests : IDisposable
{
    private readonly TestWorld world = TestWorld.Create().WithManager<QRXTweenManager>().Build();

    public void Dispose() => world.Dispose();

    private static RectTransform Rect(string name, Transform parent, float height = 100f)
    {
        var rt = UIObjects.CreateRect(name, parent, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(100f, height));
        return rt;
    }

    /// <summary>An element set with a field template, the four anchors and the buttons asked for.</summary>
    private static HNZHeaderElements Elements(bool withButtons = true)
    {
        var root = UIObjects.CreateRect("Header");
        root.sizeDelta = new Vector2(1000f, 200f);
        var set = root.gameObject.AddComponent<HNZHeaderElements>();
        (set.visibleLabelsForVerticalTextLayout, set.labelToValueHorizontal, set.labelToValueVertical, set.horizontalSpacing) = (3, 0.6f, 0.4f, 10f);
        set.statsContainer = Rect("Stats", root);
        var template = Rect("Field", root);
        var field = template.gameObject.AddComponent<HNZHeaderField>();
        field.nameLabel = Rect("Name", template).gameObject.AddComponent<Text>();
        field.valueLabel = Rect("Value", template).gameObject.AddComponent<Text>();
        // Switched off so that the template does not show beside the real fields; it is not
        // counted in set.fields either.
        template.gameObject.SetActive(false);
        set.fieldTemplate = field;
        set.leftButtonPosition = Rect("L", root);
        set.rightButtonPosition = Rect("R", root);
        set.midLeftButtonPosition = Rect("ML", root);
        set.midRightButtonPosition = Rect("MR", root);
        if (withButtons)
        {
            // Made 120 high where the other buttons keep the default 100, so that the height test
            // can tell the tallest button from the rest.
            set.leftButton = Rect("LeftButton", root, 120f).gameObject.AddComponent<Button>();
            set.rightButton = Rect("RightButton", root).gameObject.AddComponent<Button>();
            set.midLeftButton = Rect("MidLeftButton", root).gameObject.AddComponent<Button>();
            set.midRightButton = Rect("MidRightButton", root).gameObject.AddComponent<Button>();
        }
        return set;
    }

    [Fact]
    public void WithThreshold3_TwoFieldsLieSideBySide_AThirdTurnsAllVertical_AndOneFieldSplitsInTheMiddle()
    {
        var set = Elements();
        set.AddField(1, "Score", "10");
        var f1 = set.fields[0];
        Assert.Equal(0.5f, f1.nameLabel!.rectTransform.anchorMax.X); // one field: the split is 0.5
        set.AddField(2, "Moves", "3");
        set.AddField(2, "Again", "9"); // a known id is ignored
        Assert.Equal(2, set.fields.Count);
        Assert.Equal("Moves", set.fields[1].nameLabel!.text);
        // With two visible columns each is half the width, so the second starts at 0.5; the label
        // split inside a field now moves from 0.5 to the configured 0.6.
        Assert.Equal(new Vector2(0.5f, 0f), ((RectTransform)set.fields[1].transform).anchorMin);
        Assert.Equal(0.6f, f1.nameLabel.rectTransform.anchorMax.X);
        Assert.Equal(TextAnchor.MiddleRight, f1.nameLabel.alignment);
        Assert.Equal(TextAnchor.MiddleLeft, f1.valueLabel!.alignment);

        // The third visible field reaches the threshold of 3, and the fields already there must
        // change as well. The name label's lower edge goes to 0.6, leaving the 0.4 of
        // labelToValueVertical above it, and a column becomes a third of the width.
        set.AddField(3, "Time", "0:10");
        Assert.All(set.fields, f => Assert.Equal(TextAnchor.LowerCenter, f.nameLabel!.alignment));
        Assert.Equal(new Vector2(0f, 0.6f), f1.nameLabel.rectTransform.anchorMin);
        Assert.Equal(new Vector2(1f / 3f, 1f), ((RectTransform)f1.transform).anchorMax);

        // Visible fields are what count towards the threshold: hiding id 3 leaves two, so the
        // side-by-side layout and half-width columns return.
        set.SetFieldVisibility(3, false); // back to two horizontal columns
        Assert.Equal(TextAnchor.MiddleRight, f1.nameLabel.alignment);
        Assert.Equal(new Vector2(0.5f, 1f), ((RectTransform)f1.transform).anchorMax);
    }

    /// <summary>
    /// In these rows the outer pair is swapped when the hand is Left and the Left button active, or
    /// the hand is Right and it is inactive. The middle pair is swapped when MidLeft is active,
    /// whichever the hand. So Right, false, true puts Left at R and MidLeft at MR.
    /// </summary>
    [Theory]
    // handedness, Left active, MidLeft active → where Left, Right, MidLeft, MidRight stand
    [InlineData(QRXHandedness.Right, true, true, "L", "R", "MR", "ML")]
    [InlineData(QRXHandedness.Right, false, true, "R", "L", "MR", "ML")]
    [InlineData(QRXHandedness.Right, true, false, "L", "R", "ML", "MR")]
    [InlineData(QRXHandedness.Left, true, true, "R", "L", "MR", "ML")]
    [InlineData(QRXHandedness.Left, false, false, "L", "R", "ML", "MR")]
    public void TheButtonsStandByHandedness_AndByWhetherEachPairsFirstButtonIsActive(QRXHandedness hand, bool left, bool midLeft,
        string leftAt, string rightAt, string midLeftAt, string midRightAt)
    {
        var set = Elements();
        set.HandleHandednessChanged(hand);
        // Visibility changes after the handedness is set, so SetButtonVisible must place the pair
        // again by itself; otherwise the rows with an inactive first button would keep the earlier
        // placement.
        set.SetButtonVisible(HNZHeaderElements.HeaderButton.Left, left);
        set.SetButtonVisible(HNZHeaderElements.HeaderButton.MidLeft, midLeft);
        // A button is placed by becoming a child of its anchor, so the parent's name tells where
        // it stands.
        Assert.Equal((leftAt, rightAt, midLeftAt, midRightAt),
            (set.leftButton!.transform.Parent!.gameObject.Name, set.rightButton!.transform.Parent!.gameObject.Name,
             set.midLeftButton!.transform.Parent!.gameObject.Name, set.midRightButton!.transform.Parent!.gameObject.Name));
    }

    [Fact]
    public void ASecondCallback_LeavesOnlyTheSecondAction_AndAnInvalidButtonIsWarnedAbout()
    {
        var set = Elements();
        int first = 0, second = 0;
        set.SetButtonCallback(HNZHeaderElements.HeaderButton.Left, () => first++);
        set.SetButtonCallback(HNZHeaderElements.HeaderButton.Left, () => second++);
        set.leftButton!.onClick.Invoke();
        Assert.Equal((0, 1), (first, second));
        // 7 is outside the enum; the lookup answers null and logs a message instead of throwing.
        Assert.Null(set.GetButton((HNZHeaderElements.HeaderButton)7));
        Assert.Contains(world.Runtime.Log, r => r.Message == "Tried to get an invalid header button: 7.");
    }

    [Fact]
    public void TheHeight_AddsTheSpacerAndSpacing_OnlyWhileTheBannerSlotIsActive()
    {
        // The root rect is 200 high, yet without buttons the result is 0: the height comes from
        // the content, not from the set's own rect.
        Assert.Equal(0f, Elements(withButtons: false).GetHeight());
        var set = Elements();
        Assert.Equal(120f, set.GetHeight()); // the Left button is the tallest
        set.bannerAd = Rect("Banner", set.transform);
        set.bannerAdSpacer = set.bannerAd.gameObject.AddComponent<LayoutElement>();
        set.bannerAdSpacer.minHeight = 50f;
        set.headerVerticalSpacing = 8f;
        // 120 for the tallest button + 50 for the spacer's minHeight + 8 for the spacing = 178.
        // The banner rect's own height of 100 plays no part.
        Assert.Equal(178f, set.GetHeight());
        set.bannerAd.gameObject.SetActive(false);
        Assert.Equal(120f, set.GetHeight());
    }

    private static HNZHeaderController TwoSetController(out HNZHeaderElements first, out HNZHeaderElements second)
    {
        var controller = UIObjects.CreateRect("HeaderController").gameObject.AddComponent<HNZHeaderController>();
        (first, second) = (Elements(), Elements());
        // The layouts are entered by hand, so the displayed one must be named as well; the panel
        // sizes and floating buttons are taken from it.
        controller.instancedLayouts.AddRange(new[] { first, second });
        controller.currentlyDisplayedElement = first;
        return controller;
    }

    [Fact]
    public void SetVisibility_CallsItsCompletionOnce_HoweverManyLayoutsThereAre()
    {
        var controller = TwoSetController(out _, out _);
        int calls = 0;
        controller.SetVisibility(false, false, () => calls++);
        Assert.Equal(1, calls);
        // With no layouts left there is nothing to show or hide, but a caller waiting for the
        // completion must still get it.
        controller.instancedLayouts.Clear();
        controller.SetVisibility(true, false, () => calls++);
        Assert.Equal(2, calls);
    }

    [Fact]
    public void HidingTheHouseBanner_KeepsTheReservedSlot_UnlessAskedToReset()
    {
        var controller = TwoSetController(out var set, out _);
        set.bannerAd = Rect("Banner", set.transform);
        set.bannerAdSpacer = set.bannerAd.gameObject.AddComponent<LayoutElement>();
        set.bannerSlotHeight = 150f;
        // Reserving copies bannerSlotHeight into the spacer's minHeight. Hiding through the
        // controller leaves that 150, so the header does not change height; only the reset
        // argument brings it to 0.
        set.ReserveBannerSlot();
        controller.HideInternalBannerAd();
        Assert.Equal(150f, set.bannerAdSpacer.minHeight);
        set.HideInternalBannerAd(true);
        Assert.Equal(0f, set.bannerAdSpacer.minHeight);
    }

    [Fact]
    public void PanelSizes_AndTheFloatingButtons_FollowTheDisplayedSet()
    {
        var controller = TwoSetController(out var set, out _);
        var rt = (RectTransform)set.transform;
        // With anchors stretched over the parent, the offsets are the margins: 30 on the left, and
        // 40 on the right from -40. The top size is the 120 of the tallest button plus the 20 by
        // which the upper edge is lowered, giving 140.
        rt.anchorMin = Vector2.Zero;
        rt.anchorMax = Vector2.One;
        rt.offsetMin = new Vector2(30f, 0f);
        rt.offsetMax = new Vector2(-40f, -20f);
        Assert.Equal((140f, 30f, 40f), (controller.GetTopPanelSize(), controller.GetLeftPanelSize(), controller.GetRightPanelSize()));

        int moved = 0;
        controller.onFloatingButtonRepositioned.Subscribe(() => moved++);
        controller.SetFloatingButtonPosition(new Vector2(5f, 6f), PivotPreset.TopLeft); // no container: only the event
        set.floatingButtonsContainer = Rect("Floating", set.transform);
        controller.SetFloatingButtonPosition(new Vector2(50f, 60f), PivotPreset.TopLeft);
        Assert.Equal(2, moved);
        // TopLeft means pivot (0, 1), as y grows upwards. The position is checked afterwards
        // because it must hold for the new pivot.
        Assert.Equal(new Vector2(0f, 1f), set.floatingButtonsContainer.pivot);
        Assert.Equal((50f, 60f), (set.floatingButtonsContainer.Position.X, set.floatingButtonsContainer.Position.Y));
        Assert.True(set.floatingButtonsContainer.gameObject.ActiveSelf);
    }

    [Fact]
    public void TheHeaderArrow_TurnsBetweenItsTwoRotations()
    {
        var arrow = UIObjects.CreateRect("Arrow").gameObject.AddComponent<HNZHeaderArrow>();
        var tweens = world.Manager<QRXTweenManager>();
        // Eight steps of 0.05 s make 0.4 s, twice the 0.2 s turn, so the tween has surely ended
        // when the angle is read.
        void Run() { for (int i = 0; i < 8; i++) tweens.DoUpdate(new QRXTimeVals(0.05f, 0.05f)); }
        arrow.Toggle(0.2f);
        // The flag changes at once, before any tween step; only the rotation takes time, ending at
        // 0 degrees expanded and 180 collapsed.
        Assert.True(arrow.expanded);
        Run();
        Assert.Equal(0f, arrow.transform.LocalEulerAngles.Z, 2);
        arrow.Toggle(0.2f);
        Run();
        Assert.False(arrow.expanded);
        Assert.Equal(180f, arrow.transform.LocalEulerAngles.Z, 2);
    }
}
