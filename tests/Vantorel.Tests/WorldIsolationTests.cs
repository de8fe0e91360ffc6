using Vantorel.Ads;
using Vantorel.Core;
using Vantorel.Engine;
using Vantorel.Game.Playfield;
using Vantorel.Game.Powerups;
using Vantorel.Game.Screens;
using Vantorel.Game.Shell;
using Vantorel.Standard;
using Vantorel.UI;
using Vantorel.Tests.Playfield.Stage;
using static Vantorel.Tests.Powerups.PropFixtures;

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

    /// <summary>
    /// A world with a burning brick, an infected brick whose virus sound is playing, the play field's background and
    /// the developer popup level, ended while all of them are live: the next world sees none of them, and the ended
    /// world's objects were destroyed (the fire left the burning list through its own end).
    /// </summary>
    [Fact]
    public void AFireVirusAndBackgroundWorld_LeavesNothingToTheNext()
    {
        FireEffect? fire;
        using (var first = new StageWorld(() => StageWorld.NewState(1,
                   With(StageWorld.Brick(0.5f, 6.5f, 100), c => c with { isBurning = true }),
                   With(StageWorld.Brick(2.5f, 6.5f, 100), c => c with { isInfected = true }),
                   StageWorld.Brick(-4.5f, 13.5f, 9))))
        {
            first.Ready();
            var background = new GameObject("Backgrounds").AddComponent<VTLPlayfieldBackgroundManager>();
            background.defaultBackgroundTemplate = new GameObject("DefaultBackground").AddComponent<VTLBackground>();
            first.Frames(1);
            VirusEffect.singularVirusAudioIsPlaying = true; // its sound's end never comes: the world ends first
            VTLUIManager.developerPopupLevel = 4;
            fire = Assert.Single(FireEffect.Fires);
            Assert.Same(background, VTLPlayfieldBackgroundManager.instance);
        }

        Assert.False(fire, "The ended world's fire was never destroyed.");
        using var second = new StageWorld(() => StageWorld.NewState(1, StageWorld.Brick(-4.5f, 13.5f, 9)));
        second.Ready();
        Assert.Empty(FireEffect.Fires);
        Assert.False(VirusEffect.singularVirusAudioIsPlaying);
        Assert.Null(VTLPlayfieldBackgroundManager.instance);
        Assert.Null(VTLUIManager.developerPopupLevel);
    }
}
