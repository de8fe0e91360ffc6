/*
 * Holds one layout's widgets for the results screen and applies what HNZResultsController sends
 * it. The controller runs Init on each layout's set, then PlaceLeaderboard on the displayed one,
 * and again after a layout change. Table data passes on to the row objects, which show or count up
 * their own cells. Widget references may be unset, so the methods test them before use.
 */
using System.Numerics;
using Vantorel.Engine;
using Vantorel.Engine.UI;
using Vantorel.UI;

namespace Vantorel.Standard;

/// <summary>The results screen's element set for one layout.</summary>
public class HNZResultsElements : QRXMultiLayoutElementBase
{
    public Text? headerLabel;
    public RectTransform? contentsContainer;
    public RectTransform? leaderboardContainer;
    public Button? leaderboardButton;
    public RawImage? leaderboardButtonView;
    public Text? leaderboardSubheaderLabel;
    public GameObject? additionalButtonsContainer;
    public Text? subHeaderLabel;
    public GameObject? subHeaderParentObject;
    public Text[] subHeaderLabelsBlue = Array.Empty<Text>();
    public Text? leftColumnTitle, rightColumnTitle;
    public List<HNZResultsElementsRow> resultRows = new();
    public QRXTextButton? buttonOne, buttonTwo;
    public QRXImageFlasher? nextDealFlasher;
    /// <summary>
    /// Order matters: SetResultIcon activates the object whose index equals the HNZResultIcons
    /// number, so the crown must sit at index 1.
    /// </summary>
    public GameObject[] resultIcons = Array.Empty<GameObject>();

    public virtual void Init()
    {
        // A flasher that is already assigned wins over the one found on the second button.
        if (nextDealFlasher is null && buttonTwo) nextDealFlasher = buttonTwo!.GetComponent<QRXImageFlasher>();
        foreach (var hidden in new Component?[] { leaderboardContainer, subHeaderLabel, leaderboardSubheaderLabel })
            if (hidden) hidden!.gameObject.SetActive(false);
        if (subHeaderParentObject) subHeaderParentObject!.SetActive(false);
    }

    public virtual void SetNextDealButtonFlashing(bool flashing)
    {
        if (nextDealFlasher) nextDealFlasher!.SetFlashing(flashing, 0.8f, 1.5f, 0.2f, true);
    }

    public virtual void AdjustResultsScreenPositionForCrossPromoTray(float y)
    {
        // Only Y moves; the controller passes half the tray height, so a height of 200 gives 100.
        if (contentsContainer) contentsContainer!.anchoredPosition = new Vector2(contentsContainer.anchoredPosition.X, y);
    }

    /// <summary>Fills the table: row k shows data row k; only the first row of the displayed set sounds.</summary>
    public void InsertTableEntries(HNZResultsData data)
    {
        if (leftColumnTitle) leftColumnTitle!.text = data.leftColumnTitle;
        if (rightColumnTitle) rightColumnTitle!.text = data.rightColumnTitle;
        for (int k = 0; k < resultRows.Count; k++)
        {
            var row = resultRows[k];
            if (!row) continue;
            // With five rows and three data rows, rows 3 and 4 are hidden; data beyond the last
            // row object is not shown.
            if (k >= data.resultRows.Length)
            {
                row.SetVisible(false);
                continue;
            }
            row.SetVisible(true);
            // The controller fills every layout's table, so without the active test hidden layouts
            // would sound too.
            row.Configure(data.resultRows[k], k == 0 && gameObject.ActiveSelf);
        }
    }

    /// <summary>The leaderboard area goes under the contents as their last child, after the layout is rebuilt.</summary>
    public void PlaceLeaderboard()
    {
        if (leaderboardContainer is null || !leaderboardContainer) return;
        if (rectTransform is { } rt) LayoutRebuilder.ForceRebuildLayoutImmediate(rt);
        if (contentsContainer) leaderboardContainer.SetParent(contentsContainer, false);
        leaderboardContainer.SetAsLastSibling();
    }
}
