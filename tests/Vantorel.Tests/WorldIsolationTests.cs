using Vantorel.Ads;
using Vantorel.Core;
using Vantorel.Engine;
using Vantorel.Game.Playfield;
using Vantorel.Game.Shell;
using Vantorel.Standard;
using Vantorel.UI;

namespace Vantorel.Tests;

/// <summary>
/// Two worlds one after another in one process, with no reset between them: everything the first world's game
/// left behind (stage in progress, live controller, layout, published field limits, singletons, seams, session
/// and device records, ad parameters, sound cooldowns) is unseen by the second, and the second plays the same
/// first stage as the first.
/// </summary>
public sealed class WorldIsolationTests
{
    private static string FirstStage(InstalledGameWorld world)
    {
        PlayfieldRandom.Source = new Random(3);
        var host = world.Host;
        host.LoadScene(VantorelGame.MainScene);
        Assert.True(host.StepUntil(() => StageController.Instance is { ready: true, fingerPlaySequence: StageController.FingerPlaySequenceType.AWAITING_TOUCH }, 3000),
            "The stage never waited for a touch.");
        Assert.Empty(world.Problems);
        // Every attempt has an identifier of its own; the rest of the dealt stage is the same.
        var state = System.Text.Json.Nodes.JsonNode.Parse(StageStateJson.Serialize(VTLGameEngine.CurrentStageState!))!.AsObject();
        state.Remove("attemptID");
        return state.ToJsonString();
    }

    [Fact]
    public void ASecondWorld_SeesNothingOfTheFirst_AndPlaysTheSameFirstStage()
    {
        string firstStage;
        QRXAppSessionInfo firstSession;
        QRXAdParamsProvider firstAds;
        using (var first = new InstalledGameWorld())
        {
            firstStage = FirstStage(first);
            VTLGameEngine.UpdateAndSaveState();
            BrickController.playingBrickHitSoundTimer = 5f;
            QRXUIManager.safeAreaTopOffset = 40f;
            PlayfieldEdgeLimit.TopY = 7f;
            PlayfieldEdgeLimit.BottomFraction = 0.2f;
            QRXAdParamsProvider.instance.SetAdParams(new Dictionary<string, string> { ["Hints"] = "1" });
            QRXUserDeviceInfo.HandleAdvertisingIdInitiallyFetched("gaid", true, null);
            firstSession = QRXAppSessionInfo.instance;
            firstAds = QRXAdParamsProvider.instance;
            // The first world really holds what the second must not see.
            Assert.NotNull(StageController.Instance);
            Assert.NotNull(PlayfieldMetrics.Instance);
            Assert.NotNull(VTLGameEngine.LastSerializedStageState);
            Assert.NotNull(QRXSeam<IStageInterface>.instance);
        }

        using (var bare = new HeadlessHost())
        {
            Assert.Null(VTLGameEngine.CurrentStageState);
            Assert.Null(VTLGameEngine.GetFreshestStageState());
            Assert.Null(VTLGameEngine.LastSerializedStageState);
            Assert.Null(VTLGameEngine.OneUndoLevel);
            Assert.Null(VTLGameEngine.Score);
            Assert.Null(StageController.Instance);
            Assert.Null(PlayfieldMetrics.Instance);
            Assert.Null(VTLGameLogic.instance);
            Assert.Null(QRXAppManager.instance);
            Assert.Null(VTLAudioManager.gameInstance);
            Assert.Null(HNZAudioManager.hnzInstance);
            Assert.Null(QRXSeam<IStageInterface>.instance);
            Assert.Null(QRXUIManager.currentLayout);
            Assert.Equal((0f, 0f, 0f, 0f), (QRXUIManager.safeAreaLeftOffset, QRXUIManager.safeAreaRightOffset, QRXUIManager.safeAreaTopOffset, QRXUIManager.safeAreaBottomOffset));
            Assert.Equal((0.06f, 0.16f, 0f, 0f, 0f, 0f), (PlayfieldEdgeLimit.BottomFraction, PlayfieldEdgeLimit.TopFraction,
                PlayfieldEdgeLimit.TopY, PlayfieldEdgeLimit.BottomY, PlayfieldEdgeLimit.LeftX, PlayfieldEdgeLimit.RightX));
            Assert.Equal(0f, BrickController.playingBrickHitSoundTimer);
            Assert.NotSame(firstSession, QRXAppSessionInfo.instance);
            Assert.False(QRXAppSessionInfo.isFreshInstall);
            Assert.NotSame(firstAds, QRXAdParamsProvider.instance);
            Assert.False(QRXAdParamsProvider.instance.adParamsReady);
            Assert.False(QRXUserDeviceInfo.advertisingIdReceived);
            Assert.False(HNZLoadingScreenController.isLoadingScreenVisible);
        }

        using var second = new InstalledGameWorld();
        Assert.Equal(firstStage, FirstStage(second));
    }
}
