using System.Numerics;
using Vantorel.Core;
using Vantorel.Engine;
using Vantorel.Engine.UI;

namespace Vantorel.UI;

/// <summary>
/// Base of every screen and popup controller: it holds the behaviour, and one element set per layout holds the laid-out
/// controls. Only the sets for the running device are made; on every layout change the set that matches is shown and
/// the others hidden. The view contract is the concrete controller's, which answers it from its displayed set.
/// </summary>
public abstract class QRXMultiLayoutUI<LayoutType> : MonoBehaviour, QRXIMultiLayoutUI, QRXIUpdatable
    where LayoutType : Component, QRXIMultiLayoutElement
{
    /// <summary>The element-set templates (at least one; <see cref="Init"/> may shorten the list).</summary>
    public List<LayoutType> layoutTemplates = new();

    /// <summary>The element sets made from them, in the order made.</summary>
    public List<LayoutType> instancedLayouts = new();

    [NonSerialized] private LayoutType? displayedElement;
    [NonSerialized] private Action<QRXLayout>? layoutListener;

    public LayoutType? currentlyDisplayedElement
    {
        get => displayedElement;
        set => displayedElement = value;
    }

    public RectTransform? rectTransform => transform as RectTransform;

    void QRXIUpdatable.DoUpdate(QRXTimeVals timeVals) => DoUpdate(timeVals);

    public virtual void DoFirstUpdate() { }

    public virtual void DoUpdate(QRXTimeVals argDeltaTime) { }

    /// <summary>Makes the element sets for the device, shows the one for the layout, and follows later layout changes.</summary>
    public virtual void Init(QRXLayout currentLayout, QRXLayout supportedLayouts)
    {
        CreateElementsForLayout(currentLayout, supportedLayouts);
        HandleLayoutChanged(currentLayout);
        var manager = QRXUIManager.instance;
        if (manager is not null)
        {
            layoutListener ??= HandleLayoutChanged;
            manager.onLayoutChanged.Subscribe(layoutListener);
        }
    }

    protected override void OnDestroy()
    {
        if (layoutListener is not null) QRXUIManager.instance?.onLayoutChanged.Unsubscribe(layoutListener);
    }

    /// <summary>
    /// Walks the templates from the last to the first: one whose device matches the supported device is made; any other
    /// is removed while the list holds more than one. Without any set made, the last template is made.
    /// </summary>
    public void CreateElementsForLayout(QRXLayout? currentLayout, QRXLayout? supportedLayouts)
    {
        int made = 0;
        if (currentLayout is not null && supportedLayouts is not null)
        {
            for (int i = layoutTemplates.Count - 1; i >= 0; i--)
            {
                var template = layoutTemplates[i];
                if (template && QRXLayout.IsMatch(template.layoutType.device, supportedLayouts.device))
                {
                    CreateLayoutInstance(template);
                    made++;
                }
                else if (layoutTemplates.Count > 1)
                {
                    layoutTemplates.RemoveAt(i);
                }
            }
        }
        if (made > 0) return;
        if (layoutTemplates.Count == 0 || !layoutTemplates[^1])
        {
            QRXLogger.LogErrorFormat("{0} has no element-set template", Name);
            return;
        }
        CreateLayoutInstance(layoutTemplates[^1]);
    }

    /// <summary>A copy of the template's object under the controller, its element set appended.</summary>
    public void CreateLayoutInstance(LayoutType argTemplate)
    {
        var copy = EngineObject.Instantiate(argTemplate.gameObject, transform, false);
        var element = copy.GetComponent<LayoutType>();
        if (element is not null) instancedLayouts.Add(element);
    }

    public List<LayoutType> GetInstancedLayouts() => instancedLayouts;

    public LayoutType? GetMatchingLayout(QRXLayout argLayoutToMatch) => GetMatchingLayout(argLayoutToMatch, false);

    /// <summary>
    /// The first element set that matches, else the last. With <paramref name="argHideMismatches"/> every other set is
    /// deactivated (all of them when none matches).
    /// </summary>
    public LayoutType? GetMatchingLayout(QRXLayout argLayoutToMatch, bool argHideMismatches)
    {
        LayoutType? match = null;
        foreach (var element in instancedLayouts)
        {
            if (!element) continue;
            if (match is null && QRXLayout.IsMatch(element.layoutType, argLayoutToMatch))
            {
                match = element;
                continue;
            }
            if (argHideMismatches) element.gameObject.SetActive(false);
        }
        return match ?? (instancedLayouts.Count > 0 ? instancedLayouts[^1] : null);
    }

    /// <summary>Shows the set for the layout (sized as it asks), the others hidden.</summary>
    public void ShowLayout(QRXLayout argLayout)
    {
        currentlyDisplayedElement = GetMatchingLayout(argLayout, true);
        var element = currentlyDisplayedElement;
        if (!element) return;
        if (element is QRXIMultiLayoutElementFull full) UpdateRectTransformSize(full);
        element!.gameObject.SetActive(true);
    }

    /// <summary>Fits the controller's rectangle to the safe area when the set asks for it, else fills the parent.</summary>
    public virtual void UpdateRectTransformSize(QRXIMultiLayoutElementFull argElementBeingDisplayed)
    {
        var rt = rectTransform;
        if (rt is null) return;
        if (argElementBeingDisplayed.constrainToSafeArea)
        {
            QRXUIManager.instance?.UpdateFullscreenRectTransformToSafeAreaSize(rt);
            return;
        }
        rt.anchoredPosition = Vector2.Zero;
        rt.sizeDelta = Vector2.Zero;
    }

    /// <summary>Shows the set for the layout, with its presentation target already at its presented place.</summary>
    public virtual void HandleLayoutChanged(QRXLayout argCurrentLayout)
    {
        ShowLayout(argCurrentLayout);
        if (currentlyDisplayedElement is QRXMultiLayoutElementBase element) element.ForceElementsToPresented();
    }

    /// <summary>
    /// True only on a device whose safe area is smaller than the screen, for a dimmable controller whose displayed set
    /// covers the screen and is confined to the safe area.
    /// </summary>
    public virtual bool ShouldDoSafeAreaDim()
    {
        var safe = QRXAppScreenManager.instance?.GetSafeAreaRect() ?? Screen.SafeArea;
        if (safe.Width >= Screen.Width && safe.Height >= Screen.Height) return false;
        return currentlyDisplayedElement is QRXIMultiLayoutElementFull full && this is QRXIDimmableView
            && full.isCovering && full.constrainToSafeArea;
    }

    /// <summary>Applies a change to every element set at once (nothing for a null callback).</summary>
    public void ForEachLayout(Action<LayoutType>? argCallback)
    {
        if (argCallback is null) return;
        foreach (var element in instancedLayouts) argCallback(element);
    }
}
