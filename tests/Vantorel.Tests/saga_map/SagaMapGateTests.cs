/*
 * Tests the gate on the map that SagaMapScene builds, not on the fixture's simplified templates,
 * so real sizes and texts are measured. The constructor configures the player on level 5, which
 * puts the gate on level 6, and runs ten frames so that everything is placed. Tests change
 * something, such as the scroll position, language or unblock time, call Frames so that the map
 * takes it up, and then compare positions and texts in world units.
 */
using System.Numerics;
using System.Text.RegularExpressions;
using Vantorel.Core;
using Vantorel.Engine;
using Vantorel.SagaMap;
using Vantorel.Services;
using Vantorel.UI;

namespace Vantorel.Tests.SagaMap;

/// <summary>
/// The gate as the developer scene builds it: where it stands on the map, its caption in every language, its countdown.
/// </summary>
public sealed class SagaMapGateTests : IDisposable
{
    private readonly TestWorld world = TestWorld.Create().WithManager<QRXTweenManager>().WithManager<QRXTimerManager>().Build();
    private readonly SagaMapScene.MapWorld map;

    public SagaMapGateTests()
    {
        map = SagaMapScene.BuildMapWorld();
        // The config is stored on the controller and also passed to Configure, so both use the
        // same 60 levels and definitions.
        map.controller.configData = new HNZSagaMapConfigData(60, new List<int>(), map.definitions);
        map.controller.Configure(5, map.controller.configData, null);
        Frames(10);
    }

    public void Dispose()
    {
        // The language is static and the caption test leaves it on the last one tried, so it is
        // set back for later tests.
        QRXLocalization.SetLanguage("EN");
        world.Dispose();
    }

    private void Frames(int n)
    {
        for (int i = 0; i < n; i++)
        {
            world.Host.Step(0.02f);
            var vals = new QRXTimeVals(0.02f, 0.02f);
            world.Manager<QRXTweenManager>().DoUpdate(vals);
            // Updating the controller is what carries scrolling, the gate and its countdown
            // forward; the host's step and the tweens alone would not.
            map.controller.DoUpdate(vals);
        }
    }

    /// <summary>
    /// Looked up on each use, so a test does not hold on to a gate the scroller has since replaced.
    /// </summary>
    private HNZSagaMapBlocker Gate => map.scroller.levelBlocker!;

    private WorldText Caption => Gate.transform.Find("Caption")!.GetComponent<WorldText>()!;

    [Fact]
    public void TheGate_StandsAcrossTheNextGateLevelsNode_ClearOfTheMarkerBelowIt()
    {
        Assert.Equal(6, map.controller.GetBlockerLevel());
        var node = map.scroller.GetNodeForLevel(6)!;
        Assert.True(Gate.gameObject.ActiveInHierarchy, "The gate is not shown.");
        var at = Gate.transform.Position;
        var nodeAt = node.transform.Position;
        // Compares X and Y alone, since gate and node may lie at different depths.
        Assert.True(Vector2.Distance(new Vector2(at.X, at.Y), new Vector2(nodeAt.X, nodeAt.Y)) < 0.01f, $"gate at {at}, node 6 at {nodeAt}");
        // Sharing the node's parent makes the gate scroll along with it.
        Assert.Same(node.transform.Parent, Gate.transform.Parent);
        // The marker on level 5 stays visible beside the bar, not under it.
        var marker = map.scroller.levelMarker!.transform.Position;
        // Being clear on one axis is enough: the marker's centre must lie more than 0.2 units
        // beyond the bar's half width or its half height.
        Assert.True(MathF.Abs(marker.X - at.X) > SagaMapScene.GateWidth / 2 + 0.2f || MathF.Abs(marker.Y - at.Y) > SagaMapScene.GateHeight / 2 + 0.2f,
            $"the marker at {marker} is under the gate at {at}");
        // Scrolled away and back, it follows its node.
        map.scroller.SetScrollerAtNodeIndex(30);
        Frames(2);
        Assert.False(Gate.gameObject.ActiveInHierarchy, "The gate stayed on screen with its node gone.");
        map.scroller.SetScrollerAtNodeIndex(4);
        Frames(2);
        // The node is fetched again, because after scrolling away and back another object may
        // represent level 6.
        var back = map.scroller.GetNodeForLevel(6)!.transform.Position;
        Assert.True(Vector3.Distance(Gate.transform.Position, back) < 0.01f, $"gate at {Gate.transform.Position}, node 6 at {back}");
    }

    [Fact]
    public void TheGatesCaption_ReadsFromTheTables_AndFitsBesideItsPadlock_InEveryLanguage()
    {
        const float pixelsPerUnit = 960f / 12f; // the map's camera shows 12 units on the phone's 960 pixels
        // Faults are collected instead of asserted at once, so one run reports every language that
        // fails and why.
        var faults = new List<string>();
        foreach (var language in QRXLocalization.LanguageCodes)
        {
            QRXLocalization.SetLanguage(language);
            // The caption takes up the new language during an update, so measuring before these
            // frames could read the previous text.
            Frames(2);
            var caption = Caption;
            string expected = LocKey.HNZ_WEEKLY_EVENT_MAP_GATE_DAILY_LIMIT.Get();
            if (string.IsNullOrWhiteSpace(caption.text) || caption.text != expected) faults.Add($"{language}: \"{caption.text}\" instead of \"{expected}\"");
            var size = caption.PreferredSize;
            if (size.X > SagaMapScene.GateCaptionWidth + 0.01f) faults.Add($"{language}: {size.X:0.00} wide in {SagaMapScene.GateCaptionWidth}");
            if (size.Y > SagaMapScene.GateHeight) faults.Add($"{language}: {size.Y:0.00} tall in {SagaMapScene.GateHeight}");
            // The font size is in world units; at 80 pixels a unit the lower limit of 13 pixels is
            // 0.1625 units.
            if (caption.fontSize * pixelsPerUnit < 13f) faults.Add($"{language}: drawn {caption.fontSize * pixelsPerUnit:0.0} px tall");
        }
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    [Fact]
    public void OnTheGatesLevel_ItsCountdownShowsTheTimeToTheUnblockTime_UnderTheBar()
    {
        Assert.False(Gate.timerObjectContainer!.ActiveInHierarchy); // no countdown before the player reaches it
        // The clock is not pinned here, so the remaining time may already have dropped to 03:01:59
        // when it is read; the pattern below therefore accepts minute 01 as well as 02.
        map.controller.OnDealCompleted(6, QRXDateTime.Now.AddHours(3).AddMinutes(2));
        map.scroller.SetBlockerUnblockTime(map.controller.blockerUnblockTime);
        Frames(2);
        Assert.True(Gate.timerObjectContainer.ActiveInHierarchy, "The countdown is hidden.");
        var text = Gate.timerText!;
        Assert.Matches(new Regex(@"^03:0[12]:\d\d$"), text.text);
        Assert.True(text.PreferredSize.X < 1.2f, $"the countdown is {text.PreferredSize.X:0.00} wide in its pill");
        // The bar's lower edge is its centre minus half its height, and the text's position must
        // lie below that.
        Assert.True(text.transform.Position.Y < Gate.transform.Position.Y - SagaMapScene.GateHeight / 2, "the countdown is not under the bar");
    }
}
