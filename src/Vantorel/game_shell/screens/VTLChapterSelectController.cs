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

    /// <summary>Shown: the elements built if they are not yet (they are made on the screen's first showing or use), refreshed.</summary>
    protected override void OnEnable() => currentlyDisplayedElement.RefreshInfo();

    /// <summary>The elements refreshed; nothing before they are built (their build reads what is current).</summary>
    public void RefreshInfo() => elementsField?.RefreshInfo();

    public DiamondDisplay? diamondDisplay => currentlyDisplayedElement.diamondDisplay;
    public XPDisplay? xpDisplay => currentlyDisplayedElement.xpDisplay;
    public XPDisplay? GetActiveXPDisplay() => xpDisplay;
    public DiamondDisplay? GetActiveDiamondDisplay() => diamondDisplay;

    /// <summary>The unlock effect of a chapter just unlocked (after a won stage completed a chapter).</summary>
    public void PlayUnlockEffect() => currentlyDisplayedElement.PlayUnlockEffect();

    public VTLChapterButton? GetChapterButton(int index) => currentlyDisplayedElement.GetChapterButton(index);
}
