using Vantorel.Core;
using Vantorel.Engine;
using Vantorel.Services;
using Vantorel.Standard;
using Vantorel.UI;

namespace Vantorel.DailyAndLeagues;

/// <summary>The daily challenge's paginated help popup; it adds nothing to the paginated popup.</summary>
public class HNZDailyChallengeFTUEController : HNZPaginatedPopupController { }

/// <summary>
/// The daily challenge's help: three pages (a new challenge every day on the month's calendar, a won day's crown,
/// the monthly trophies) with the month's pictures, laid out by the game's paginated-popup look
/// (<see cref="IPaginatedPopupLook"/>) at <see cref="TemplatePath"/>. The calendar popup's first showing and its
/// help button show it (the owner's help action); its close button and the back key close it.
/// </summary>
public static class HNZDailyChallengeFTUE
{
    public const string TemplatePath = "UI/DailyChallenge/FTUE";

    private static readonly RuntimeLocal<bool> registered = new();

    /// <summary>The pages in order: each text with the picture of the month of <paramref name="today"/> that goes with it.</summary>
    public static HNZPaginatedPopupPageContent[] Pages(HNZDailyChallengeManager manager, DateTime today)
    {
        var month = (QRXMonth)today.Month;
        Sprite? Picture(QRXAsset<Texture>? asset) => asset?.asset is { } texture ? Sprite.Create(texture) : null;
        var trophyTint = manager.trophies?.goldColor ?? Color.White;
        return new[]
        {
            new HNZPaginatedPopupPageContent(LocKey.HNZ_DAILY_CHALLENGE_FTUE_1, Picture(manager.themes?.LoadBackgroundForMonth(month)), Color.White),
            new HNZPaginatedPopupPageContent(LocKey.HNZ_DAILY_CHALLENGE_FTUE_2, Picture(manager.uiImages?.LoadImageForDayStatus(HNZDailyChallengeDayStatus.CompletedOnTime)), Color.White),
            new HNZPaginatedPopupPageContent(LocKey.HNZ_DAILY_CHALLENGE_INTRO_BODY, Picture(manager.trophies?.LoadTrophyTexture(month)), trophyTint),
        };
    }

    /// <summary>
    /// Shows the help from its first page, over what is shown; <paramref name="onClosed"/> runs once it has been
    /// closed. Nothing is shown (and null returned) without an interface manager, or while no look is registered
    /// (logged).
    /// </summary>
    public static HNZDailyChallengeFTUEController? Show(HNZDailyChallengeManager manager, Action? onClosed = null)
    {
        if (QRXUIManager.instance is not { } ui) return null;
        if (!registered.Value)
        {
            if (QRXSeam<IPaginatedPopupLook>.instance is not { } look)
            {
                QRXLogger.LogWarning("Daily challenge: no paginated popup look is registered; the help is not shown.");
                return null;
            }
            look.RegisterTemplate<HNZDailyChallengeFTUEController, HNZPaginatedPopupElements>(EngineRuntime.Current.Resources, TemplatePath,
                Pages(manager, manager.timeProvider?.currentTime ?? QRXDateTime.Now));
            registered.Value = true;
        }
        var help = ui.InstantiateMultiLayoutUI<HNZDailyChallengeFTUEController>(new QRXStringBackedAsset(TemplatePath));
        if (help is null) return null;
        help.SetHeader(LocKey.HNZ_HOW_TO_PLAY.Get());
        help.SetOnCloseButtonPressed(() => ui.DismissView(help, null, onClosed, true, true, true));
        help.ShowPage(0);
        ui.ShowView(help);
        return help;
    }
}
