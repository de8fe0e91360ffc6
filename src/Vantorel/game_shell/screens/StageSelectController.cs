using System.Numerics;
using Vantorel.Engine;
using Vantorel.Engine.UI;
using Vantorel.Game.Screens;
using Vantorel.UI;

namespace Vantorel.Game.Shell;

/// <summary>
/// The stage-select screen's controller: it holds the screen's element set and passes the screen's operations to it.
/// </summary>
public class StageSelectController : MonoBehaviour, IRewardDisplays
{
    [NonSerialized] private VTLStageSelectScreenElements? elementsField;

    /// <summary>The element set shown (built on first use).</summary>
    public VTLStageSelectScreenElements currentlyDisplayedElement
    {
        get
        {
            if (elementsField is null)
            {
                elementsField = VTLStageSelectScreenElements.Build((RectTransform)transform);
                elementsField.Init();
                if (badgeWhenBuilt is { } badge) elementsField.optionsBadge?.SetActive(badge);
                badgeWhenBuilt = null;
            }
            return elementsField;
        }
    }

    public void Init(QRXLayout? currentLayout, QRXLayout? supportedLayouts) => _ = currentlyDisplayedElement;

    /// <summary>Shown: the elements built if they are not yet (they are made on the screen's first showing or use), refreshed.</summary>
    protected override void OnEnable() => currentlyDisplayedElement.RefreshInfo();

    /// <summary>The elements refreshed; nothing before they are built (their build reads what is current).</summary>
    public void RefreshInfo() => elementsField?.RefreshInfo();

    public DiamondDisplay? diamondDisplay => currentlyDisplayedElement.diamondDisplay;
    public XPDisplay? xpDisplay => currentlyDisplayedElement.xpDisplay;
    public XPDisplay? GetActiveXPDisplay() => xpDisplay;

    /// <summary>The button of the level's slot (level mod 10).</summary>
    public VTLStageButton? GetStageButton(int levelIndex)
    {
        var buttons = currentlyDisplayedElement.stageButtons;
        int i = VTLGameLogic.GetStageIndex(Math.Max(levelIndex, 0));
        return i < buttons.Count ? buttons[i] : null;
    }

    public bool IsCurrentLayoutInputBlocked() => !currentlyDisplayedElement.inputAllowed;

    /// <summary>Presses the chapter button (with the checks of a tap).</summary>
    public void TryGoToChapterScreen() => currentlyDisplayedElement.ChapterSelectButtonPressed();

    /// <summary>Attaches or removes the support-reply badge on the options button.</summary>
    public void SetCSButtonBadge(bool show)
    {
        // Before the elements are built (a screen not shown yet), kept for their build.
        if (elementsField is null) badgeWhenBuilt = show;
        else elementsField.optionsBadge?.SetActive(show);
    }

    [NonSerialized] private bool? badgeWhenBuilt;
}
