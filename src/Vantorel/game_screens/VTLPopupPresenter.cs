using Vantorel.Analytics;
using Vantorel.Core;
using Vantorel.Engine;
using Vantorel.UI;

namespace Vantorel.Game.Screens;

/// <summary>
/// How the interface manager builds and shows a popup: a fresh controller from a definition's template under the
/// root canvas, initialised with the manager's layouts; the push with the window sound and the PopupShown report;
/// the not-available line of a popup whose template is not registered; and the slot rule (a popup replaced in its
/// slot is destroyed once it is off the view stack). The show operations and the popup slots stay on the manager.
/// </summary>
public sealed class VTLPopupPresenter
{
    private readonly VTLUIManager ui;

    public VTLPopupPresenter(VTLUIManager ui) => this.ui = ui;

    /// <summary>Pushes the view with the default window sound and reports PopupShown with <paramref name="popupName"/>.</summary>
    public void ShowView(QRXIPresentableUIView view, string popupName, QRXTweenerBase? tweener, Action? onViewTweenComplete,
        bool addTweenIfMissing)
    {
        ui.ShowView(view, tweener, onViewTweenComplete, addTweenIfMissing, true);
        QRXAnalyticsManager.instance?.LogEvent(new VTLAnalyticEvents.PopupShown(popupName));
    }

    /// <summary>
    /// A fresh controller from the entry: the template instantiated under the root canvas and initialised with the
    /// current and supported layouts. None when the entry is unset or its template is not registered.
    /// </summary>
    public MonoBehaviour? BuildPopup(QRXStringBackedAsset? entry)
    {
        if (entry is null || !entry.IsSet()) return null;
        var template = entry.LoadFromResources<GameObject>();
        if (template is null || !template.GetComponents<Component>().OfType<QRXIMultiLayoutUI>().Any()) return null;
        var parent = ui.uiRootCanvas?.item1 is { } canvas && canvas ? canvas.transform : ui.uiRoot;
        var copy = EngineObject.Instantiate(template, parent, false);
        var controller = copy.GetComponents<Component>().OfType<QRXIMultiLayoutUI>().First();
        controller.Init(QRXUIManager.currentLayout ?? new QRXLayout(), ui.supportedLayouts ?? new QRXLayout());
        return controller as MonoBehaviour;
    }

    /// <summary>Whether the entry's template is registered (a show operation through it would build a popup).</summary>
    public static bool IsAvailable(QRXStringBackedAsset? entry)
        => entry is not null && entry.IsSet() && entry.LoadFromResources<GameObject>() is not null;

    /// <summary>The log line of a show operation whose popup is not available; the operation then completes.</summary>
    public static void LogNotAvailable(string popupName)
        => QRXLogger.Log($"VTLUIManager - the popup \"{popupName}\" is not available yet; nothing is shown.");

    /// <summary>
    /// Builds the entry's popup, stores it in its slot and shows it under the name; false (logged) when it is not
    /// available. The slot's <paramref name="previous"/> popup, replaced, is destroyed once it is off the stack.
    /// </summary>
    public bool ShowSimple(QRXStringBackedAsset? entry, string popupName, MonoBehaviour? previous, Action<MonoBehaviour> store,
        Action? onViewShown = null)
    {
        DestroyUnlessOnStack(previous);
        if (BuildPopup(entry) is not { } popup || popup is not QRXIPresentableUIView view)
        {
            LogNotAvailable(popupName);
            return false;
        }
        store(popup);
        ShowView(view, popupName, null, onViewShown, true);
        return true;
    }

    /// <inheritdoc cref="ShowSimple(QRXStringBackedAsset?, string, MonoBehaviour?, Action{MonoBehaviour}, Action?)"/>
    public bool ShowSimple(VTLPopupEntry entry, MonoBehaviour? previous, Action<MonoBehaviour> store, Action? onViewShown = null)
    {
        DestroyUnlessOnStack(previous);
        if (ui.BuildPopup(entry) is not { } popup || popup is not QRXIPresentableUIView view)
        {
            VTLUIManager.LogNotAvailable(entry);
            return false;
        }
        store(popup);
        ShowView(view, entry, onViewShown);
        return true;
    }

    /// <summary>Pushes the view with the window sound; PopupShown under the line's name when it has one.</summary>
    public void ShowView(QRXIPresentableUIView view, VTLPopupEntry entry, Action? onViewShown)
    {
        if (entry.AnalyticsName is { } name) ShowView(view, name, null, onViewShown, true);
        else ui.ShowView(view, null, onViewShown, true, true);
    }

    // ----- the lines a show by name finds -----

    /// <summary>Lines added to this manager's registry (beside the game's), by name.</summary>
    private readonly Dictionary<string, VTLPopupEntry> added = new(StringComparer.Ordinal);

    /// <summary>The popup the plain show of each line built last.</summary>
    private readonly Dictionary<VTLPopupEntry, MonoBehaviour> plainSlots = new();

    /// <summary>The line named <paramref name="name"/>: an added one, else the game's; none when there is no such line.</summary>
    public VTLPopupEntry? Find(string name) => added.TryGetValue(name, out var entry) ? entry : VTLPopupRegistry.Find(name);

    /// <summary>Adds a line and registers its templates with the current world; a line of the same name is replaced.</summary>
    public void Add(VTLPopupEntry entry)
    {
        added[entry.Name] = entry;
        entry.Template?.Invoke(EngineRuntime.Current);
    }

    /// <summary>Runs the named line's show operation; false (logged) when there is no such line.</summary>
    public bool ShowByName(string name)
    {
        if (Find(name) is not { } entry)
        {
            QRXLogger.LogError($"VTLUIManager - there is no popup \"{name}\" in the registry.");
            return false;
        }
        entry.ShowOperation(ui);
        return true;
    }

    /// <summary>
    /// The plain show of a line: its popup built from its definition, kept in the line's slot (the one it replaces
    /// destroyed once off the stack) and shown under its name; false (logged) when it is not available.
    /// </summary>
    public bool ShowPlain(VTLPopupEntry entry)
        => ShowSimple(entry, plainSlots.GetValueOrDefault(entry), popup => plainSlots[entry] = popup);

    /// <summary>Destroys the slot's popup (its whole object).</summary>
    public static void DestroySlot(MonoBehaviour? slot)
    {
        if (slot is not null && slot) EngineObject.Destroy(slot.gameObject);
    }

    /// <summary>Destroys a popup about to be replaced in its slot, unless it is still shown or being dismissed.</summary>
    public void DestroyUnlessOnStack(MonoBehaviour? slot)
    {
        if (slot is QRXIPresentableUIView view && ui.IsViewOnStack(view)) return;
        DestroySlot(slot);
    }
}
