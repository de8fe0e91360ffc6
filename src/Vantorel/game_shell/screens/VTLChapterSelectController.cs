using System.Numerics;
using Vantorel.Engine;
using Vantorel.Engine.UI;
using Vantorel.Game.Screens;
using Vantorel.UI;

namespace Vantorel.Game.Shell;

/// <summary>The chapter-select screen's controller: it holds the screen's element set and passes the screen's operations to it.</summary>
public class VTLChapterSelectController : MonoBehaviour, IRewardDisplays
{
    [NonSerialized] private VTLChapterSelectScreenElements? elementsField;

    public VTLChapterSelectScreenElements currentlyDisplayedElement =>
        elementsField ??= VTLChapterSelectScreenElements.Build((RectTransform)transform);

    public void Init(QRXLayout? currentLayout, QRXLayout? supportedLayouts) => _ = currentlyDisplayedElement;

    protected override void OnEnable() => RefreshInfo();

    public void RefreshInfo() => currentlyDisplayedElement.RefreshInfo();

    public DiamondDisplay? diamondDisplay => currentlyDisplayedElement.diamondDisplay;
    public XPDisplay? xpDisplay => currentlyDisplayedElement.xpDisplay;
    public XPDisplay? GetActiveXPDisplay() => xpDisplay;
    public DiamondDisplay? GetActiveDiamondDisplay() => diamondDisplay;

    /// <summary>The unlock effect of a chapter just unlocked (after a won stage completed a chapter).</summary>
    public void PlayUnlockEffect() => currentlyDisplayedElement.PlayUnlockEffect();

    public VTLChapterButton? GetChapterButton(int index) => currentlyDisplayedElement.GetChapterButton(index);
}
