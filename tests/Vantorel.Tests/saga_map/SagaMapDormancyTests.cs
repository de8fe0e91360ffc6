/*
 * Guards the ordinary start of the game against the saga map leaking into it. One run starts the
 * game as the program does, lets three seconds pass, and then looks for the map in three places:
 * objects in the scene, registered services and screens, and the saved preferences. The world and
 * host come from the base class.
 */
using Vantorel.Core;
using Vantorel.Engine;
using Vantorel.Engine.UI;
using Vantorel.SagaMap;
using Vantorel.Standard;

namespace Vantorel.Tests.SagaMap;

/// <summary>The game as a player starts it makes none of the saga map, opens no map screen and saves none of the map's keys.</summary>
public sealed class SagaMapDormancyTests : InstalledGameTest
{
    [Fact]
    public void ANormalRun_MakesNoMapPieces_NoWorldPointerRaycaster_NoMapScreen_AndSavesNoneOfTheMapsKeys()
    {
        world.StartAsTheProgramDoes();
        host.StepSeconds(3);
        Assert.Empty(GameObject.FindObjectsOfType<HNZWorldSpaceButton2D>());
        Assert.Empty(GameObject.FindObjectsOfType<HNZSagaMapPathSegment>());
        Assert.Empty(GameObject.FindObjectsOfType<HNZSplinePath>());
        Assert.Empty(GameObject.FindObjectsOfType<HNZSagaMapProgressionElement>());
        Assert.Empty(GameObject.FindObjectsOfType<HNZWeeklyEventsPathGenerator>());
        Assert.Empty(GameObject.FindObjectsOfType<Physics2DRaycaster>());
        // With both seams empty, game code that asks for the map's services finds none.
        Assert.Null(QRXSeam<ISagaMapProgression>.instance);
        Assert.Null(QRXSeam<IWeeklyEventsSagaMap>.instance);
        Assert.Empty(GameObject.FindObjectsOfType<HNZSagaMapWorldSpaceController>(true));
        Assert.Empty(GameObject.FindObjectsOfType<HNZSagaMapScreenController>(true));
        Assert.Null(HNZStandardUIManager.hnzInstance!.sagaMapController);
        Assert.False(HNZStandardUIManager.hnzInstance.IsSagaMapEnabled());

        // The save has to succeed first, since the check on the keys below reads what it wrote.
        Assert.True(Assert.IsAssignableFrom<HNZStandardAppManager>(QRXAppManager.instance).SaveApplicationState(true, true, false));
        var store = QRXStorageManager.instance!.thePlayerPrefs!;
        // An empty store would satisfy the next check without proving anything.
        Assert.NotEmpty(store.Entries);
        Assert.DoesNotContain(store.Entries, e => e.Key is HNZSagaMapWorldSpaceController.BlockerTimerStateKey or HNZSagaMapWorldSpaceController.BlockerUnblockTimeKey);
        // Problems the world collected during the run fail the test, even if no map piece was
        // found.
        Assert.Empty(world.Problems);
    }
}
