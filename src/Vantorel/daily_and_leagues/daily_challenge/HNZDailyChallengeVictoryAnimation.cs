using System.Numerics;
using Vantorel.Core;
using Vantorel.Engine;
using Vantorel.Engine.UI;
using Vantorel.Standard;
using Vantorel.UI;

namespace Vantorel.DailyAndLeagues;

/// <summary>
/// The pieces of the victory after a won daily challenge: the day's crown (plain or jeweled) or a new trophy, grown in
/// from nothing, a ghost copy of the crown, and the embedded end-of-game calendar. The order and timing are the
/// game's sequence.
/// </summary>
public class HNZDailyChallengeVictoryAnimation : HNZVictoryAnimation
{
    public QRXHotSwapImageBank? crownImageBank;
    public RectTransform? iconRoot;
    public QRXHotSwapImage? iconView;
    public GameObject? iconParticles;
    public HNZTrophyViewProxy? trophyView;
    public RawImage? trophyImage;
    public CanvasGroup? ghostCrownCanvasGroup;
    public Image? ghostCrown;
    public HNZDailyChallengesEndGameCalendarController? calendarController;

    /// <summary>The calendar set up with the same layouts, then hidden until the sequence shows it.</summary>
    public override void Init(QRXLayout currentLayout, QRXLayout supportedLayouts)
    {
        base.Init(currentLayout, supportedLayouts);
        if (calendarController is null) return;
        calendarController.Init(currentLayout, supportedLayouts);
        calendarController.gameObject.SetActive(false);
    }

    /// <summary>The icon at scale zero in its place, ready to grow in.</summary>
    public void ResetScaler()
    {
        if (iconRoot is null) return;
        iconRoot.LocalScale = new Vector3(0f, 0f, 1f);
        iconRoot.LocalPosition = Vector3.Zero;
    }

    /// <summary>The crown whose picture number is the crown's value; the trophy hidden.</summary>
    public void SetCrownView(Enum argCrown)
    {
        ResetScaler();
        trophyView?.gameObject.SetActive(false);
        trophyImage?.gameObject.SetActive(false);
        if (iconView is null) return;
        iconView.gameObject.SetActive(true);
        if (crownImageBank is not null) iconView.bank = crownImageBank;
        iconView.SwapTo(Convert.ToInt32(argCrown, System.Globalization.CultureInfo.InvariantCulture));
    }

    /// <summary>The month's trophy in its colour with wreaths (and the flat picture in its finish); the crown hidden.</summary>
    public void SetTrophyView(int monthId, HNZDailyChallengeTrophyType argTrophy)
    {
        ResetScaler();
        iconView?.gameObject.SetActive(false);
        if (trophyView is not null)
        {
            trophyView.gameObject.SetActive(true);
            trophyView.LoadTrophy((QRXMonth)monthId, argTrophy, true);
        }
        if (trophyImage is not null && HNZDailyChallengeManager.instance?.trophies is { } trophies)
        {
            trophyImage.gameObject.SetActive(true);
            trophyImage.material = trophies.GetMaterialForTrophyType(argTrophy);
        }
    }

    public override void HandleLayoutChanged(QRXLayout layout) => calendarController?.HandleLayoutChanged(layout);
}
