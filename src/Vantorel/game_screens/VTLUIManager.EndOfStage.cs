using System.Numerics;
using Vantorel.Engine;
using Vantorel.Engine.UI;
using Vantorel.Game.Playfield;
using Vantorel.Game.Shell;
using Vantorel.Services;
using Vantorel.UI;
using EngineColor = Vantorel.Engine.Color;

namespace Vantorel.Game.Screens;

// The end of a stage as the interface manager offers it (the flow is VTLEndOfStageFlow's), the in-game popup box and
// what the rewarded-video flows ask of the popups.
public partial class VTLUIManager : IRewardedVideoPopups
{
    /// <summary>The banner of the level intro and of the supershot.</summary>
    public InGamePopupBox? inGamePopupBox;

    // ----- the show operations and the end-stage flights (the end-of-stage flow's) -----

    [NonSerialized] private VTLEndOfStageFlow? endOfStage;
    public VTLEndOfStageFlow EndOfStage => endOfStage ??= new VTLEndOfStageFlow(this);

    public void ShowLevelContinueScreen() => EndOfStage.ShowLevelContinueScreen();
    public void ShowLevelFailedScreen() => EndOfStage.ShowLevelFailedScreen();
    public void ShowResultsScreen() => EndOfStage.ShowResultsScreen();
    public void PreviewEndOfStage(StageType? stageType, Action show) => EndOfStage.PreviewEndOfStage(stageType, show);
    public void PlayEndStageDiamondFlight(RectTransform from, int amount, Action onArrived) => EndOfStage.PlayEndStageDiamondFlight(from, amount, onArrived);
    public void PlayEndStageExperienceFlight(RectTransform from, int amount, Action onAllArrived) => EndOfStage.PlayEndStageExperienceFlight(from, amount, onAllArrived);

    // ----- the in-game popup box -----

    /// <summary>The supershot banner, its text underlay in the chapter palette's supershot colour.</summary>
    public void StartSupershotBanner(EngineColor underlayColor)
        => EnsurePopupBox()?.GetPopupTween(0f, underlayColor, LocKey.VTL_SUPERSHOT.Get())?.Start();

    /// <summary>
    /// The level intro banner, started by the level-start popup's play: the name of the level played (from the
    /// stage-select screen it is dealt only after the banner has started, so the current level is not yet that one).
    /// </summary>
    public void StartLevelIntroBanner(int levelIndex)
        => EnsurePopupBox()?.GetPopupTween(0f, EngineColor.Clear, VTLGameLogic.instance?.GetStageName(levelIndex))?.Start();

    private InGamePopupBox? EnsurePopupBox()
    {
        if (inGamePopupBox is not null && inGamePopupBox) return inGamePopupBox;
        var parent = uiRootCanvas?.item1 is { } canvas && canvas ? canvas.transform : uiRoot;
        if (parent is null) return null;
        inGamePopupBox = InGamePopupBox.Create(parent);
        return inGamePopupBox;
    }

    // ----- what the rewarded-video flows ask -----

    public IContinueOfferPopup? continuePopup => Displayed(levelContinueScreenController) as IContinueOfferPopup;
    public IResultsBonusPopup? resultsPopup => Displayed(orbalonResultsScreenController) as IResultsBonusPopup;
    public IExtraBallsOfferPopup? levelStartVideoPopup => Displayed(levelStartScreenController) as IExtraBallsOfferPopup;
    public IDailyBonusVideoPopup? dailyBonusVideoPopup => Displayed(dailyBonusController) as IDailyBonusVideoPopup;

    private MonoBehaviour? Displayed(MonoBehaviour? slot)
        => slot is QRXIPresentableUIView view && slot && IsViewDisplayed(view) ? slot : null;

    /// <summary>The diamond burst of a credited reward, at its default place.</summary>
    public void PlayDiamondBurst(int amount) => PlayDiamondParticlesBurst(amount, Vector3.Zero);
}
