using System.Collections;
using Vantorel.Core;
using Vantorel.Engine;
using Vantorel.Engine.UI;
using Vantorel.Game.Progress;
using Vantorel.Game.Shell;
using Vantorel.Services;

namespace Vantorel.Game.Screens;

/// <summary>One element set of the ball collection screen.</summary>
public class VTLBallShopScreenElements : VTLPopupElements
{
    public RectTransform? scrollContentTransform;
    public Button? closeButton;
    public VTLBallShopSectionHeader? sectionHeaderTemplate;
    public VTLBallShopButton? ballShopButtonTemplate;
    public GridLayoutGroup? ballShopButtonContainerTemplate;
    public List<VTLBallShopButton> allBallButtons = new();
    private Routine? building;

    /// <summary>Seconds waited before each group of three cells.</summary>
    public const float CellGroupWait = 0.05f;
    public const int CellsPerGroup = 3;

    public void Init() { }

    public void SetExitButtonCallback(Action action)
    {
        if (closeButton is null) return;
        closeButton.onClick.RemoveAllListeners();
        closeButton.onClick.AddListener(action);
    }

    public void RefreshScrollContent()
    {
        ClearScrollContent();
        PopulateScrollContent();
    }

    public void ClearScrollContent()
    {
        allBallButtons.Clear();
        if (scrollContentTransform is null) return;
        for (int i = scrollContentTransform.ChildCount - 1; i >= 0; i--)
        {
            var child = scrollContentTransform.GetChild(i).gameObject;
            child.SetActive(false);
            Destroy(child);
        }
    }

    public void PopulateScrollContent()
    {
        if (scrollContentTransform is null) return;
        building = StartCoroutine(BuildList());
    }

    /// <summary>Whether the list is still being built.</summary>
    public bool isBuilding => building is { IsRunning: true };

    /// <summary>
    /// Each collection in order: a header "LEVEL {0} Balls" when its lowest level is at least 1, then (after a
    /// frame) its grid, whose cells come in groups of three, each group after a 50 ms wait. An empty collection
    /// is skipped (the later ones are still listed). A build whose grid is gone (the list was cleared or the popup
    /// closed) ends at its next check.
    /// </summary>
    private IEnumerator BuildList()
    {
        var balls = QRXSeam<IBallCollection>.instance as VTLBallManager;
        foreach (var collection in balls?.GetAllBallCollections() ?? new())
        {
            if (scrollContentTransform is null || !scrollContentTransform) yield break;
            int level = collection.GetMinUnlockLevel();
            if (collection.entries.Count == 0) continue;
            if (level >= 1 && sectionHeaderTemplate is not null)
            {
                var header = EngineObject.Instantiate(sectionHeaderTemplate, scrollContentTransform, false);
                header.gameObject.SetActive(true);
                if (header.headerText is not null) LocalizeText.Show(header.headerText, new LocText(LocKey.VTL_BALLSHOP_SECTION_LEVEL_X, level));
            }
            if (ballShopButtonContainerTemplate is null || ballShopButtonTemplate is null) yield break;
            var container = EngineObject.Instantiate(ballShopButtonContainerTemplate, scrollContentTransform, false);
            container.gameObject.SetActive(true);
            yield return null;
            int i = 0;
            foreach (var entry in collection.GetAllEntries())
            {
                if (i % CellsPerGroup == 0) yield return new WaitForSecondsRealtime(CellGroupWait);
                i++;
                if (container is null || !container || !container.gameObject.ActiveSelf) yield break;
                var cell = EngineObject.Instantiate(ballShopButtonTemplate, container.transform, false);
                cell.gameObject.SetActive(true);
                cell.Init(entry, OnAnyBallButtonClicked);
                allBallButtons.Add(cell);
            }
        }
    }

    /// <summary>Every cell evaluates its state again and shows it (the equipped look moves).</summary>
    public void OnAnyBallButtonClicked()
    {
        foreach (var cell in allBallButtons)
            if (cell) cell.TransitionButtonToCurrentStateImmediately();
    }
}
