using Vantorel.Engine;
using Vantorel.Engine.UI;
using Vantorel.SagaMap;

namespace Vantorel.Tests.SagaMap;

/// <summary>The developer scene of the saga map's parts in the shapes of window it is looked at in.</summary>
public sealed class SagaMapPartsSceneTests
{
    // (width, height): a phone window and a wide one, where the current level's node sat on the window's lower edge.
    [Theory]
    [InlineData(540, 960)]
    [InlineData(1280, 800)]
    public void TheCurrentLevelsNode_StandsWholeBetweenTheHeaderAndTheFooter(int width, int height)
    {
        using var world = TestWorld.Create(width, height).Build();
        var scene = SagaMapScene.Build();
        for (int i = 0; i < 60; i++) world.Host.Step(0.02f);

        var node = scene.Scroller!.GetNodeForLevel(scene.CurrentLevel)!;
        var cam = scene.Scroller.referenceCamera!;
        var centre = cam.WorldToScreenPoint(node.transform.Position);
        float radius = (cam.WorldToScreenPoint(node.transform.Position + new System.Numerics.Vector3(0.45f, 0, 0)) - centre).X;
        var canvas = GameObject.Find("SagaMapCanvas")!.transform;
        var header = ((RectTransform)canvas.Find("Header")!).WorldRect;
        var footer = ((RectTransform)canvas.Find("Footer")!).WorldRect;
        Assert.InRange(centre.Y - radius, footer.YMax, header.YMin);
        Assert.InRange(centre.Y + radius, footer.YMax, header.YMin);
    }
}
