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
            }
            return elementsField;
        }
    }

    public void Init(QRXLayout? currentLayout, QRXLayout? supportedLayouts) => _ = currentlyDisplayedElement;

    protected override void OnEnable() => RefreshInfo();

    public void RefreshInfo() => currentlyDisplayedElement.RefreshInfo();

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
    public void SetCSButtonBadge(bool show) => currentlyDisplayedElement.optionsBadge?.SetActive(show);
}
