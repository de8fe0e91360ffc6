using Vantorel.Core;
using Vantorel.Engine;
using Vantorel.Engine.UI;
using Vantorel.SagaMap;

namespace Vantorel.Tests.SagaMap;

/// <summary>The game as a player starts it makes none of the saga map.</summary>
public sealed class SagaMapDormancyTests : InstalledGameTest
{
    [Fact]
    public void ANormalRun_MakesNoMapPieces_NoWorldPointerRaycaster_AndFillsNoProgressionSeam()
    {
        world.StartAsTheProgramDoes();
        host.StepSeconds(3);
        Assert.Empty(GameObject.FindObjectsOfType<HNZWorldSpaceButton2D>());
        Assert.Empty(GameObject.FindObjectsOfType<HNZSagaMapPathSegment>());
        Assert.Empty(GameObject.FindObjectsOfType<HNZSplinePath>());
        Assert.Empty(GameObject.FindObjectsOfType<HNZSagaMapProgressionElement>());
        Assert.Empty(GameObject.FindObjectsOfType<HNZWeeklyEventsPathGenerator>());
        Assert.Empty(GameObject.FindObjectsOfType<Physics2DRaycaster>());
        Assert.Null(QRXSeam<ISagaMapProgression>.instance);
        Assert.Empty(world.Problems);
    }
}
