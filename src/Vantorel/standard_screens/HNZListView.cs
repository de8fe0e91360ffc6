/*
 * Builds a scrolling list menu from row models and keeps its rows in step with them. The
 * controller passes the same model objects to its layouts; a layout clones the template whose
 * class equals a model's viewType, then populates the clones once all of them exist, because a
 * header moves the rows after it into a folding container. State lives in the models or behind
 * their callbacks, so updates write the model first and repopulate its rows afterwards. Presses
 * travel back from row to model callback, and the done button, back key and dimmer all end in one
 * delegate, which decides about closing.
 */
using System.Globalization;
using System.Numerics;
using Vantorel.Core;
using Vantorel.Engine;
using Vantorel.Engine.UI;
using Vantorel.Services;
using Vantorel.UI;

namespace Vantorel.Standard;

// ----- entry models -----

/// <summary>A row of a list menu; <see cref="ID"/> is what the lookups match.</summary>
public abstract class HNZListViewEntryModelBase
{
    /// <summary>
    /// Uniqueness is not checked. A lookup collects the matching rows of the layouts, so one ID
    /// normally yields one row per layout, and two models sharing an ID are updated together.
    /// </summary>
    public string ID = "";
    /// <summary>
    /// Has to be the exact class of a template component: templates are keyed by GetType(), so a
    /// template of a derived class is not found for its base class.
    /// </summary>
    public abstract Type viewType { get; }
}

/// <summary>A row with a name, a description and actions for a tap and a long press.</summary>
public abstract class HNZListViewEntryModelSettingBase : HNZListViewEntryModelBase
{
    public string name = "", description = "";
    public Action? onSelected, onLongPressed;
    /// <summary>
    /// Copied to the row's button on every population, so a changed answer takes effect at the next
    /// Refresh. It governs taps; the long-press handler does not consult it.
    /// </summary>
    public virtual bool interactable => false;
}

public sealed class HNZListViewEntryModelHeader : HNZListViewEntryModelBase
{
    public string header = "";
    /// <summary>
    /// The fold state belongs to the model, so the headers showing this model in different layouts
    /// share it. A header's container follows when that header is toggled or repopulated.
    /// </summary>
    public bool isCollapsed, isCollapsible;
    /// <summary>
    /// Receives the new state, true for collapsed, right after a toggle has started its tween and
    /// not when the tween ends. Populating a header does not raise it.
    /// </summary>
    public Action<bool>? collapsibleStatusChanged;
    public override Type viewType => typeof(HNZListViewEntryViewHeader);
}

public sealed class HNZListViewEntryModelLink : HNZListViewEntryModelSettingBase
{
    public QRXHotSwapImageBank? iconImageBank;
    /// <summary>
    /// A negative index hides the icon together with its parent object; 0 is the first usable image
    /// index.
    /// </summary>
    public int iconImageIndex = -1;
    public override Type viewType => typeof(HNZListViewEntryViewLink);
    public override bool interactable => true;
}

public sealed class QRXListViewEntryModelSpacer : HNZListViewEntryModelBase
{
    public override Type viewType => typeof(HNZListViewEntryViewSpacer);
}

public sealed class HNZListViewEntryModelStat : HNZListViewEntryModelSettingBase
{
    /// <summary>
    /// Evaluated at each population with the current culture, so a Refresh is enough to show a new
    /// number or another language's format. When it is null, the label keeps the text it had.
    /// </summary>
    public Func<CultureInfo, string>? stat;
    public override Type viewType => typeof(HNZListViewEntryViewStat);
}

public sealed class HNZListViewEntryModelToggle : HNZListViewEntryModelSettingBase
{
    /// <summary>
    /// The model stores no value of its own: the row reads this at every population and again when
    /// the player switches it. A null getter counts as off.
    /// </summary>
    public Func<bool>? getCheckBoxValue;
    public Action<bool>? setCheckBoxValue;
    public bool displayAsRadioButton;
    public override Type viewType => typeof(HNZListViewEntryViewToggle);
}

public sealed class HNZListViewEntryModelToggleGroup : HNZListViewEntryModelSettingBase
{
    /// <summary>
    /// Read when the segments are first made. A later population moves the selection but does not
    /// rebuild the segments, so changes to this list do not reach a row that already has them.
    /// </summary>
    public List<string> multiSelectionOptions = new();
    public Func<int>? getSelection;
    public Action<int>? setSelection;
    public override Type viewType => typeof(HNZListViewEntryViewToggleGroup);
}

// ----- entry views -----

/// <summary>A row's view: shows its model and refreshes from it.</summary>
public abstract class HNZListViewEntryBase : MonoBehaviour
{
    public HNZListViewEntryModelBase? dataModel { get; protected set; }
    public abstract void PopulateWithData(HNZListViewEntryModelBase? argData);
    public abstract void Refresh();
    /// <summary>
    /// The base versions do nothing, so a caller can badge any row without testing its kind;
    /// setting rows override them.
    /// </summary>
    public virtual void AddBadgeToButton(QRXBadge? badgeTemplate, int badgeCount) { }
    public virtual void RemoveBadgeFromButton() { }
}

public abstract class HNZListViewEntryViewBase<TModel> : HNZListViewEntryBase where TModel : HNZListViewEntryModelBase
{
    /// <summary>
    /// The model cast to the row's own type. It is null when a model of another kind was passed,
    /// and the derived views then leave their labels and controls untouched.
    /// </summary>
    public TModel? typedModel { get; private set; }

    public override void PopulateWithData(HNZListViewEntryModelBase? argData)
    {
        dataModel = argData;
        typedModel = argData as TModel;
    }

    /// <summary>
    /// Runs the most derived PopulateWithData with the same model object, so whatever changed in
    /// the model or behind its getters since the last population is shown.
    /// </summary>
    public override void Refresh() => PopulateWithData(typedModel);
}

/// <summary>A setting row: name, optional description, and a long-press button over the row (taps only where the model allows).</summary>
public abstract class HNZListViewEntryViewSettingBase<TModel> : HNZListViewEntryViewBase<TModel> where TModel : HNZListViewEntryModelSettingBase
{
    public Text? nameLabel, descriptionLabel;
    public QRXLongPressButton? button;
    /// <summary>
    /// Population is repeated by every Refresh, but the listeners may be attached just once;
    /// otherwise one tap would run the model's action several times.
    /// </summary>
    private bool bound;

    public override void PopulateWithData(HNZListViewEntryModelBase? argData)
    {
        base.PopulateWithData(argData);
        if (typedModel is not { } model) return;
        if (nameLabel) nameLabel!.text = model.name;
        // A missing label is an error only when the model has a description to show; a template
        // without one is fine for rows whose description is empty.
        if (descriptionLabel) descriptionLabel!.text = model.description;
        else if (!string.IsNullOrEmpty(model.description))
            QRXLogger.LogErrorFormat("No description label has been assigned for the {0} prefab", gameObject.Name);
        if (button)
        {
            button!.interactable = model.interactable;
            if (!bound)
            {
                bound = true;
                button.onClick.AddListener(ListEntryPressed);
                button.onLongPress.AddListener(ListEntryLongPressed);
            }
        }
    }

    /// <summary>
    /// Looks the model up at the moment of the press, so the listener attached once stays right
    /// after the row is populated with another model.
    /// </summary>
    public void ListEntryPressed() => typedModel?.onSelected?.Invoke();

    /// <summary>Runs the model's long-press action, whether or not the row takes taps (switch rows take no row press).</summary>
    public void ListEntryLongPressed()
    {
        if (takesLongPress) typedModel?.onLongPressed?.Invoke();
    }

    protected virtual bool takesLongPress => true;

    /// <summary>A badge on the row's button showing the count.</summary>
    public override void AddBadgeToButton(QRXBadge? badgeTemplate, int badgeCount)
    {
        // The count is written with the invariant culture, unlike the stat rows, which format with
        // the player's culture. A row without a button gets no badge.
        if (button) QRXBadge.Attach(badgeTemplate, button)?.SetContent(badgeCount.ToString(CultureInfo.InvariantCulture));
    }

    public override void RemoveBadgeFromButton()
    {
        if (button) QRXBadge.Remove(button);
    }
}

public class HNZListViewEntryViewLink : HNZListViewEntryViewSettingBase<HNZListViewEntryModelLink>
{
    public QRXHotSwapImage? icon;

    public override void PopulateWithData(HNZListViewEntryModelBase? argData)
    {
        base.PopulateWithData(argData);
        if (typedModel is { } model) SetIcon(model.iconImageBank, model.iconImageIndex);
    }

    /// <summary>
    /// Shows one image of a bank. A null bank keeps the one already on the icon, and a new bank is
    /// assigned before SwapTo so that the index is applied with it in place. The parent object is
    /// switched along with the index: with -1 the holder is hidden and no swap happens, with 0 it
    /// is shown and the first image is swapped in.
    /// </summary>
    public void SetIcon(QRXHotSwapImageBank? bank, int index)
    {
        if (!icon) return;
        if (bank is not null) icon!.bank = bank;
        var holder = icon!.transform.Parent?.gameObject;
        holder?.SetActive(index >= 0);
        if (index >= 0) icon.SwapTo(index);
    }
}

public class HNZListViewEntryViewSpacer : HNZListViewEntryViewBase<QRXListViewEntryModelSpacer> { }

public class HNZListViewEntryViewStat : HNZListViewEntryViewSettingBase<HNZListViewEntryModelStat>
{
    public Text? statLabel;

    public override void PopulateWithData(HNZListViewEntryModelBase? argData)
    {
        base.PopulateWithData(argData);
        if (typedModel?.stat is { } stat && statLabel) statLabel!.text = stat(QRXLocalization.currentCulture);
    }
}

/// <summary>An on/off row; a radio-styled one cannot be switched off by the player.</summary>
public class HNZListViewEntryViewToggle : HNZListViewEntryViewSettingBase<HNZListViewEntryModelToggle>
{
    public Toggle? checkBox, radioCheckBox;

    protected override bool takesLongPress => false;

    public override void PopulateWithData(HNZListViewEntryModelBase? argData)
    {
        base.PopulateWithData(argData);
        if (typedModel is not { } model) return;
        bool value = model.getCheckBoxValue?.Invoke() ?? false;
        // Both boxes are set, so the hidden one holds the right value too. The listener is taken
        // off first and put back on the shown box alone, which leaves exactly one subscription
        // however often the row is populated. Setting the value without notification keeps a
        // refresh from looking like a player's change.
        foreach (var t in new[] { checkBox, radioCheckBox })
        {
            if (!t) continue;
            t!.onValueChanged.RemoveListener(OnCheckBoxValueChanged);
            t.SetIsOnWithoutNotify(value);
        }
        var shown = model.displayAsRadioButton ? radioCheckBox : checkBox;
        var hidden = model.displayAsRadioButton ? checkBox : radioCheckBox;
        if (hidden) hidden!.gameObject.SetActive(false);
        if (shown)
        {
            shown!.gameObject.SetActive(true);
            shown.onValueChanged.AddListener(OnCheckBoxValueChanged);
        }
    }

    public void OnCheckBoxValueChanged(bool argUpdatedValue)
    {
        if (typedModel is not { } model) return;
        // A tap on the selected radio button arrives here as false. Repopulating reads the getter
        // again, still true as the setter was not called, and puts the mark back without
        // notification, so the choice can be left only by picking another row.
        if (model.displayAsRadioButton && !argUpdatedValue)
        {
            PopulateWithData(model);
            return;
        }
        // Nothing is written and no sound plays when the model already holds the value: with a
        // getter returning true, an incoming true stops here.
        if (argUpdatedValue == (model.getCheckBoxValue?.Invoke() ?? false)) return;
        model.setCheckBoxValue?.Invoke(argUpdatedValue);
        HNZListViewSounds.PlaySettingChanged();
    }
}

/// <summary>A segmented choice; re-selecting the chosen segment changes nothing and plays nothing.</summary>
public class HNZListViewEntryViewToggleGroup : HNZListViewEntryViewSettingBase<HNZListViewEntryModelToggleGroup>
{
    public QRXToggleGroup? toggleGroup;
    public int minWidthInToggles = 3;

    public override void PopulateWithData(HNZListViewEntryModelBase? argData)
    {
        base.PopulateWithData(argData);
        if (typedModel is not { } model || !toggleGroup) return;
        int selection = model.getSelection?.Invoke() ?? 0;
        // The first population builds the segments and hooks the callback; later ones just move
        // the selection. The callback goes through a method that reads typedModel when it runs, so
        // it needs no renewal.
        if (toggleGroup!.IsInitialized()) toggleGroup.SetToggleActive(selection);
        else
        {
            toggleGroup.Populate(model.multiSelectionOptions, selection, minWidthInToggles);
            toggleGroup.onSelectionChanged = i => OnMultiSelectionValueChanged(i);
        }
    }

    public void OnMultiSelectionValueChanged(int argSelectedIndex)
    {
        // A null getter counts as segment 0, both here and when populating, so without a getter a
        // choice of segment 0 is taken as unchanged and does not reach the setter.
        if (typedModel is not { } model || argSelectedIndex == (model.getSelection?.Invoke() ?? 0)) return;
        model.setSelection?.Invoke(argSelectedIndex);
        HNZListViewSounds.PlaySettingChanged();
    }
}

internal static class HNZListViewSounds
{
    public static void PlaySettingChanged()
    {
        // A missing audio manager, hook set or sound simply means silence; the setting has already
        // been written by then.
        if (HNZAudioManager.hnzInstance?.hnzAudioHooks?.defaultSettingChangedSound is { } hook) QRXAudioManager.instance?.PlayAudioHook(hook, null, 0f, 1);
    }
}

/// <summary>
/// A section header; tapping it folds or unfolds the rows below it up to the next header. The rows are moved into a
/// container made on first population whose height is tweened (0.3 s) while its alpha fades and the arrow turns.
/// </summary>
public class HNZListViewEntryViewHeader : HNZListViewEntryViewBase<HNZListViewEntryModelHeader>
{
    public const float CONTAINER_INDENT_PHONE = 50f, CONTAINER_INDENT_TABLET = 25f;
    public Text? headerLabel;
    public RectTransform? arrow;
    public QRXLongPressButton? button;
    /// <summary>
    /// Null until the first population makes it. It is a sibling placed right below this header,
    /// not a child, which is why OnDestroy has to remove it separately.
    /// </summary>
    public HNZListViewCollapsibleContainer? collapsibleContainer;
    private bool bound;

    public override void PopulateWithData(HNZListViewEntryModelBase? argData)
    {
        base.PopulateWithData(argData);
        if (typedModel is not { } model) return;
        if (headerLabel) headerLabel!.text = model.header;
        if (arrow) arrow!.gameObject.SetActive(model.isCollapsible);
        if (button && !bound)
        {
            bound = true;
            button!.onClick.AddListener(ToggleCollapsibleContainer);
        }
        // Applies the model's state without animation and, on the first call, builds the
        // container. Headers that cannot be folded get a container as well. A Refresh during a
        // running fold changes nothing here, because SetContainerState returns while the tween
        // runs.
        SetContainerState(model.isCollapsed, true);
    }

    public void SetCollapsibleContainerState(bool argCollapse)
    {
        // Toggles only on a real difference, so asking for the state the model already has starts
        // no tween and raises no callback.
        if (typedModel is { isCollapsible: true } model && argCollapse != model.isCollapsed) ToggleCollapsibleContainer();
    }

    public void ToggleCollapsibleContainer()
    {
        // Taps during a running tween are dropped, since SetContainerState would refuse them too
        // and the model's flag would then disagree with the container.
        if (typedModel is not { isCollapsible: true } model || collapsibleContainer?.isTweenInProgress == true) return;
        // The model is flipped before the container moves and before the callback runs, so code
        // called from the callback reads the new state.
        model.isCollapsed = !model.isCollapsed;
        SetContainerState(model.isCollapsed, false);
        model.collapsibleStatusChanged?.Invoke(model.isCollapsed);
    }

    public void SetContainerState(bool collapse, bool instant)
    {
        if (collapsibleContainer?.isTweenInProgress == true) return;
        // Fails when the header has no parent or does not sit inside a list layout; the header
        // then stays without folding, and the next call tries again.
        if (collapsibleContainer is null && !MakeContainer()) return;
        if (collapse) collapsibleContainer!.Collapse(instant); else collapsibleContainer!.Expand(instant);
    }

    /// <summary>
    /// Takes the siblings after this header up to the next header or container. With rows H1, a, b,
    /// H2, c, H1 gathers a and b and leaves H1, container, H2, c; H2 then gathers c. All rows must
    /// already exist under the content, or the section comes out short.
    /// </summary>
    private bool MakeContainer()
    {
        var list = GetComponentInParent<HNZListViewElements>();
        var content = transform.Parent;
        if (list is null || content is null) return false;
        // The rows are collected before any is moved: reparenting takes a child out of the content
        // and shifts the indices of those behind it, so moving them inside this loop would skip
        // rows.
        var section = new List<Transform>();
        for (int i = transform.GetSiblingIndex() + 1; i < content.ChildCount; i++)
        {
            var row = content.GetChild(i);
            if (row.gameObject.GetComponent<HNZListViewEntryViewHeader>() is not null || row.gameObject.GetComponent<HNZListViewCollapsibleContainer>() is not null) break;
            section.Add(row);
        }
        var rect = UIObjects.CreateRect(string.Format(CultureInfo.InvariantCulture, "{0}_Collapsible_Container", typedModel?.header), content);
        // Puts the container directly under its header while the rows are still siblings, so the
        // section keeps its place in the list once they move inside.
        rect.SetSiblingIndex(transform.GetSiblingIndex() + 1);
        var container = rect.gameObject.AddComponent<HNZListViewCollapsibleContainer>();
        container.layoutElement = rect.gameObject.AddComponent<LayoutElement>();
        container.canvasGroup = rect.gameObject.AddComponent<CanvasGroup>();
        rect.gameObject.AddComponent<RectMask2D>(); // the rows of a folding section do not spill over the rows below it
        var layout = rect.gameObject.AddComponent<VerticalLayoutGroup>();
        layout.childControlHeight = true;
        layout.childControlWidth = true;
        layout.childForceExpandHeight = false;
        // Uses the list's own row spacing, so rows inside a section stand as far apart as rows
        // outside one. GetContainerHeight reads the same value back.
        if (content.gameObject.GetComponent<VerticalLayoutGroup>() is { } rowsLayout) layout.spacing = rowsLayout.spacing;
        container.arrow = arrow;
        container.listView = list;
        // The indent is added to the existing left padding of the horizontal groups directly under
        // each row: a padding of 10 becomes 60 on a phone and 35 on a tablet. It adds up, so it
        // may run once per row; the null check in SetContainerState keeps a header from building a
        // second container.
        float indent = QRXUtil.IsDeviceTablet() ? CONTAINER_INDENT_TABLET : CONTAINER_INDENT_PHONE;
        foreach (var row in section)
        {
            row.SetParent(rect, false);
            for (int c = 0; c < row.ChildCount; c++)
                if (row.GetChild(c).gameObject.GetComponent<HorizontalLayoutGroup>() is { } group) group.padding.left += (int)indent;
        }
        collapsibleContainer = container;
        return true;
    }

    protected override void OnDestroy()
    {
        // The container hangs beside the header, so destroying the header alone would leave it,
        // and the rows in it, behind in the content.
        if (collapsibleContainer is { } c && c) Destroy(c.gameObject);
    }
}

/// <summary>
/// The rows of one section: its height (the layout element's minimum and preferred height, from the rows' preferred
/// heights) and alpha tween together when it folds; folded, it takes no room and catches no press.
/// </summary>
public class HNZListViewCollapsibleContainer : MonoBehaviour
{
    public const float COLLAPSE_TWEEN_DURATION = 0.3f;
    /// <summary>
    /// Rotations at the two ends of the tween: unfolded at 0 degrees, folded at 180, with the steps
    /// between taken from the same value that drives height and alpha.
    /// </summary>
    public static readonly Vector3 ARROW_EXPANDED = Vector3.Zero, ARROW_COLLAPSED = new(0f, 0f, 180f);

    /// <summary>
    /// True from the start of Run until Done. The header checks it to refuse toggles and
    /// repopulation of the state while the section is moving.
    /// </summary>
    public bool isTweenInProgress { get; private set; }
    public LayoutElement? layoutElement;
    public CanvasGroup? canvasGroup;
    public RectTransform? arrow;
    public HNZListViewElements? listView;
    /// <summary>
    /// Set when a fold begins, not when it ends, so a section that is still closing already counts
    /// as collapsed.
    /// </summary>
    public bool isCollapsed;

    /// <summary>
    /// Adds the preferred heights of the active rows and the gaps between them. Three rows of 100
    /// with a spacing of 10 give 320; with one row hidden it is 210. The Math.Max keeps an empty
    /// section at 0 instead of one negative gap.
    /// </summary>
    public float GetContainerHeight()
    {
        float height = 0f;
        int rows = 0;
        for (int i = 0; i < transform.ChildCount; i++)
        {
            var child = transform.GetChild(i);
            if (!child.gameObject.ActiveSelf || child is not RectTransform row) continue;
            height += LayoutUtility.GetPreferredHeight(row);
            rows++;
        }
        float spacing = gameObject.GetComponent<VerticalLayoutGroup>()?.spacing ?? 0f;
        return height + spacing * Math.Max(0, rows - 1);
    }

    public void RecalculateContainerHeight()
    {
        // A folded section needs no update, because the next unfolding measures the rows afresh.
        if (!isCollapsed) Expand(true);
    }

    public void Collapse(bool instant) => Run(true, instant);
    public void Expand(bool instant) => Run(false, instant);

    /// <summary>
    /// Shared path of folding and unfolding. The full height is measured once at the start, and
    /// Apply scales it by v, which runs from 1 to 0 when folding and from 0 to 1 when unfolding.
    /// With a height of 320, folding at f = 0.25 gives v = 0.75: height 240, alpha 0.75 and the
    /// arrow at 45 degrees.
    /// </summary>
    private void Run(bool collapse, bool instant)
    {
        isCollapsed = collapse;
        float h = GetContainerHeight();
        // Switched at the start of the movement, so a closing section stops taking presses at once
        // and an opening one takes them before it is fully visible.
        if (canvasGroup) canvasGroup!.interactable = canvasGroup.blocksRaycasts = !collapse;
        isTweenInProgress = true;
        var content = collapse ? null : GrowingContent();
        float from = collapse ? 1f : 0f, to = collapse ? 0f : 1f;
        void Apply(float f)
        {
            float v = from + (to - from) * f;
            if (canvasGroup) canvasGroup!.alpha = v;
            if (layoutElement) layoutElement!.minHeight = layoutElement.preferredHeight = h * v;
            if (arrow) arrow!.LocalEulerAngles = Vector3.Lerp(ARROW_COLLAPSED, ARROW_EXPANDED, v);
        }
        void Done()
        {
            // Content is null when folding, or when the rows fit the viewport; the pivot was not
            // touched in those cases and needs no reset.
            content?.SetPivotAndKeepPosition(new Vector2(0.5f, 1f));
            isTweenInProgress = false;
        }
        // The end state is applied directly and Done still runs, so the pivot and the in-progress
        // flag are restored before the call returns.
        if (instant)
        {
            Apply(1f);
            Done();
            return;
        }
        new QRXGenericTweener((f, _) => Apply(f), COLLAPSE_TWEEN_DURATION, 0f, TweenEasing.IOSEaseInOut, Done).Start();
    }

    /// <summary>
    /// While the rows are taller than the viewport, an unfolding section grows the content towards the viewport's
    /// middle: upwards (pivot at the bottom) when the section lies below the middle, else downwards. The pivot goes
    /// back to the top when the unfolding ends.
    /// </summary>
    private RectTransform? GrowingContent()
    {
        var scroll = listView?.scrollRect;
        if (scroll?.content is not { } content || (scroll.viewport ?? scroll.transform as RectTransform) is not { } view) return null;
        // With rows that fit the viewport there is no scroll position to preserve, so the content
        // keeps its pivot and grows downwards.
        if (content.rect.Height <= view.rect.Height) return null;
        float mine = WorldCentreY((RectTransform)transform), middle = WorldCentreY(view);
        // World y points up, so a smaller y means the section lies below the middle. With the
        // section's centre at 200 and the middle at 500, the pivot goes to the bottom edge, which
        // then stays still while the added height pushes upwards.
        content.SetPivotAndKeepPosition(new Vector2(0.5f, mine < middle ? 0f : 1f));
        return content;
    }

    private static float WorldCentreY(RectTransform rt)
    {
        var r = rt.rect;
        // The rectangle is relative to the pivot, so its centre has to be computed before the
        // transform: a height of 100 with the pivot at the top has r.Y = -100 and its centre at
        // -50. Using the transform's position would compare pivots instead of centres.
        return rt.TransformPoint(new Vector3(r.X + r.Width / 2f, r.Y + r.Height / 2f, 0f)).Y;
    }
}

// ----- the menu -----

/// <summary>One layout of a list menu: title, the scrolling rows (one template per row view class), done and reset buttons.</summary>
public class HNZListViewElements : QRXMultiLayoutElementBase
{
    public bool _areBannerAdsSupported;
    public virtual bool areBannerAdsSupported => _areBannerAdsSupported;
    public QRXBannerAdPosition bannerAdPosition = QRXBannerAdPosition.TopCenter;
    /// <summary>The banner slot (optional; this game shows no banners, so it is only ever hidden).</summary>
    public RectTransform? bannerAd;
    public List<HNZListViewEntryBase> entryTemplates = new();
    public Text? titleLabel;
    public ScrollRect? scrollRect;
    public RectTransform? headerArea, scrollArea;
    public QRXTextButton? doneButton, resetButton;
    public Text? doneButtonLabel;
    public VTLPopupMotion? motion;

    /// <summary>
    /// Built at the first AddEntries and kept from then on, so a template added to entryTemplates
    /// later is not picked up.
    /// </summary>
    private Dictionary<Type, HNZListViewEntryBase>? templatesByType;
    /// <summary>
    /// Runs parallel to the model list of the last AddEntries, with null where no row could be
    /// made. Rows moved into a section's container stay listed here, so lookups and refreshes reach
    /// them wherever they hang.
    /// </summary>
    private readonly List<HNZListViewEntryBase?> entryViewsField = new();
    public IReadOnlyList<HNZListViewEntryBase?> entryViews => entryViewsField;

    public void SetDoneButtonCallback(Action argOnPressed) => doneButton?.onClick.AddListener(() => argOnPressed());

    /// <summary>Hides the banner slot with its height reset, then re-fits the scroll area.</summary>
    public void HideBannerAd()
    {
        if (bannerAd is not { } slot || !slot) return;
        slot.gameObject.SetActive(false);
        slot.sizeDelta = new Vector2(slot.sizeDelta.X, 0f);
        OnBannerAdHidden();
    }

    /// <summary>Shows the banner slot where banners are supported (nothing here ever fills it), then re-fits the scroll area.</summary>
    public void ShowBannerAd(QRXInternalBannerAdDefinition? definition)
    {
        if (bannerAd is not { } slot || !slot || !areBannerAdsSupported) return;
        slot.gameObject.SetActive(true);
        OnBannerAdShown();
    }

    public void OnBannerAdShown() => RefitScrollArea();
    public void OnBannerAdHidden() => RefitScrollArea();

    /// <summary>On a covering set the scroll area starts right under the header area.</summary>
    private void RefitScrollArea()
    {
        if (!isCovering || headerArea is null || scrollArea is null) return;
        // The header area's height is read on the next line, so its layout has to be brought up to
        // date first; otherwise the scroll area would be placed by the previous height. A header
        // 120 high gives an offsetMax.Y of -120.
        LayoutRebuilder.ForceRebuildLayoutImmediate(headerArea);
        scrollArea.offsetMax = new Vector2(scrollArea.offsetMax.X, -headerArea.rect.Height);
    }

    /// <summary>The scroll position reaches the callback only while the rows are taller than the viewport.</summary>
    public void SetScrollRectValueChangedCallback(Action<float, float> callback)
        => scrollRect?.onValueChanged.AddListener(p => { if (ContentTallerThanViewport()) callback(p.X, p.Y); });

    /// <summary>
    /// Without a scroll content or viewport the answer is false. Equal heights also count as
    /// fitting, so the layout's own scroll events are then kept from the callback.
    /// </summary>
    private bool ContentTallerThanViewport()
        => scrollRect?.content is { } content && (scrollRect.viewport ?? scrollRect.transform as RectTransform) is { } view && content.rect.Height > view.rect.Height;

    public void ResetScrollRect()
    {
        // A normalised position of 1 is the top of the list. The controller's first-scroll check
        // relies on this, as it ignores positions of 1 and above.
        if (scrollRect) scrollRect!.verticalNormalizedPosition = 1f;
    }

    public void SetLabelStrings(LocText title, LocText done)
    {
        if (titleLabel) LocalizeText.Show(titleLabel!, title);
        if (doneButtonLabel) LocalizeText.Show(doneButtonLabel!, done);
        else if (doneButton?.label is { } label) LocalizeText.Show(label, done);
    }

    /// <summary>
    /// The button is shown and given its action here. Each call adds another listener, so call it
    /// once per layout; after a second call a press would run both actions.
    /// </summary>
    public void ConfigureResetButton(string argButtonTitle, Action argOnPressed)
    {
        if (!resetButton) return;
        resetButton!.gameObject.SetActive(true);
        if (resetButton.label) resetButton.label!.text = argButtonTitle;
        resetButton.onClick.AddListener(() => argOnPressed());
    }

    /// <summary>
    /// One row per model, under the scroll content, made first and populated after all exist; a model whose view has
    /// no template is logged and leaves an empty place, and later rows keep their positions.
    /// </summary>
    public void AddEntries(IReadOnlyList<HNZListViewEntryModelBase> models)
    {
        if (templatesByType is null)
        {
            templatesByType = new();
            foreach (var template in entryTemplates)
            {
                if (template is null) continue;
                // The first template of a class is kept and a later one is logged and ignored, so
                // the order of entryTemplates decides.
                if (!templatesByType.TryAdd(template.GetType(), template))
                    QRXLogger.LogErrorFormat("Prefab of type {0} already exists. Only one prefab of each type should be in the list of view element prefabs.", template.GetType().Name);
            }
        }
        // Forgets the earlier views without destroying their objects. Call ClearEntries before
        // filling the list again, or the old rows stay under the content.
        entryViewsField.Clear();
        var content = scrollRect?.content;
        foreach (var model in models)
        {
            if (model is null || !templatesByType.TryGetValue(model.viewType, out var template) || content is null)
            {
                if (model is not null) QRXLogger.LogErrorFormat("Could not find prefab that matches type {0}.", model.viewType.Name);
                // The null keeps positions aligned for the second pass: with models A, X, B and no
                // template for X the list is row A, null, row B, and models[2] still reaches row
                // B.
                entryViewsField.Add(null);
                continue;
            }
            var row = EngineObject.Instantiate(template.gameObject, content, false);
            row.SetActive(true);
            entryViewsField.Add(row.GetComponent(template.GetType()) as HNZListViewEntryBase);
        }
        // Population needs its own pass because a header gathers the rows that follow it while
        // being populated. Done inside the creation loop, it would find none of its section's
        // rows.
        for (int i = 0; i < models.Count; i++) entryViewsField[i]?.PopulateWithData(models[i]);
    }

    public void ClearEntries()
    {
        // Covers rows inside section containers too, and a destroyed header takes its container
        // along through its OnDestroy.
        foreach (var view in entryViewsField)
            if (view is not null && view) Destroy(view.gameObject);
        entryViewsField.Clear();
    }

    public void Refresh()
    {
        // Walks over a copy, so a model's getter that adds or clears entries during the refresh
        // does not break the loop.
        foreach (var view in entryViewsField.ToArray()) view?.Refresh();
    }

    public void ForEachEntryView(Action<HNZListViewEntryBase>? entryViewAction)
    {
        if (entryViewAction is null) return;
        foreach (var view in entryViewsField)
            if (view is not null) entryViewAction(view);
    }

    protected override void OnEnable()
    {
        // Picks up changes made to the shared models while this layout was disabled, for example a
        // switch flipped in another layout.
        if (entryViewsField.Count > 0) Refresh();
    }

    /// <summary>Scrolls so that the first row showing the model is inside the viewport.</summary>
    public void FocusOnEntry(HNZListViewEntryModelBase argEntryModel, float argTweenDuration, bool argAlignWithTop)
    {
        // Compares by reference and not by ID, so two models with equal IDs are told apart.
        var view = entryViewsField.FirstOrDefault(v => v is not null && ReferenceEquals(v.dataModel, argEntryModel));
        if (view is not null) FocusOnEntry(view, argTweenDuration, argAlignWithTop);
    }

    /// <summary>
    /// Scrolls the content so that the row is inside the viewport: a row above it comes to its top; a row below it comes
    /// to its bottom, or to its top with <paramref name="argAlignWithTop"/>; a row inside leaves the content where it is.
    /// </summary>
    public void FocusOnEntry(HNZListViewEntryBase argEntryView, float argTweenDuration, bool argAlignWithTop)
    {
        if (scrollRect?.content is not { } content || (scrollRect.viewport ?? scrollRect.transform as RectTransform) is not { } viewport) return;
        if (argEntryView.transform is not RectTransform row) return;
        // Both rectangles are taken in canvas space and turned into edges measured downwards: y =
        // -300 with height 100 becomes top 200 and bottom 300. The target is worked out once,
        // before the tween starts.
        float target = FocusTarget(content.anchoredPosition.Y, Edges(row.GetCanvasSpaceRect(true)), Edges(viewport.GetCanvasSpaceRect(true)), argAlignWithTop);
        float from = content.anchoredPosition.Y;
        if (Math.Abs(target - from) < 0.01f) return;
        new QRXGenericTweener((f, _) => content.anchoredPosition = new Vector2(content.anchoredPosition.X, from + (target - from) * f),
            argTweenDuration, 0f, TweenEasing.QuadOut).Start();
    }

    /// <summary>A canvas-space rectangle (y up) as its top and bottom measured downwards.</summary>
    private static (float top, float bottom) Edges(Rect r) => (-(r.Y + r.Height), -r.Y);

    /// <summary>The content's anchored y that brings the row (edges measured downwards) into the viewport.</summary>
    public static float FocusTarget(float y, (float top, float bottom) row, (float top, float bottom) view, bool alignWithTop)
    {
        // A larger y moves the content up. With a view from 0 to 500 and y = 200, a row with its
        // top at -80 gives 120, and a row from 450 to 600 gives 300, or 650 when aligned with the
        // top. The top edge is tested first, so a row sticking out at both ends is brought to its
        // top.
        if (row.top < view.top) return y - (view.top - row.top);
        if (row.bottom > view.bottom) return y + (alignWithTop ? row.top - view.top : row.bottom - view.bottom);
        return y;
    }
}

/// <summary>
/// A list menu on the view stack: title, rows, done button (also the back key, and a dimmer tap on a tablet). On a
/// tablet it fades in and out (0.25 s); the first scroll of each showing runs <see cref="delOnFirstScrolled"/> once.
/// </summary>
public class HNZListViewController : QRXMultiLayoutUI<HNZListViewElements>, QRXIPresentableUIView, QRXIDimmableView, QRXIFullScreenCover, QRXIPopup,
    QRXIBannerAdDisplayer
{
    public Action? delOnDoneButtonPressed, delOnFirstScrolled;
    public bool destroyOnDismiss;
    public CanvasGroup? rootGroup;
    public bool viewWasScrolled, viewWasShown;
    public bool _onlyDimTablet = true;

    public bool onlyDimTablet => _onlyDimTablet;
    /// <summary>
    /// Follows the layout now displayed, not the device. The same test, through tabletLayout,
    /// decides whether the menu fades in and out.
    /// </summary>
    public bool clickingDimmerDismissesView => currentlyDisplayedElement is { } set && set.layoutType.IsDeviceMatch(LayoutDevices.Tablet);
    public override bool ShouldDoSafeAreaDim() => false;
    private bool tabletLayout => clickingDimmerDismissesView;

    /// <summary>
    /// The base call comes first so that the layouts are set up before they are given callbacks.
    /// Listeners are added to each layout here, so run it once per controller. Without a
    /// CanvasGroup on the object, rootGroup is null and the fades are skipped.
    /// </summary>
    public override void Init(QRXLayout currentLayout, QRXLayout supportedLayouts)
    {
        base.Init(currentLayout, supportedLayouts);
        ForEachLayout(set =>
        {
            set.SetDoneButtonCallback(OnDoneButtonPressed);
            set.SetScrollRectValueChangedCallback(OnScrollRectValueChanged);
        });
        rootGroup = GetComponent<CanvasGroup>();
    }

    public override void HandleLayoutChanged(QRXLayout argCurrentLayout)
    {
        var before = currentlyDisplayedElement;
        base.HandleLayoutChanged(argCurrentLayout);
        if (currentlyDisplayedElement is { } now && now.presentationTarget is RectTransform target) target.anchoredPosition = Vector2.Zero;
        // The list returns to the top only when another layout set takes over; a layout change
        // that keeps the same set leaves the player's scroll position alone.
        if (!ReferenceEquals(before, currentlyDisplayedElement)) currentlyDisplayedElement?.ResetScrollRect();
    }

    public void SetLabelStrings(LocText titleString, LocText doneButtonString) => ForEachLayout(set => set.SetLabelStrings(titleString, doneButtonString));
    public void ConfigureResetButton(string title, Action onPressed) => ForEachLayout(set => set.ConfigureResetButton(title, onPressed));
    /// <summary>
    /// The layouts receive the same model objects, so a model has one view per layout. Updates by
    /// ID and the shared fold state depend on this.
    /// </summary>
    public void AddEntries(IReadOnlyList<HNZListViewEntryModelBase> entries) => ForEachLayout(set => set.AddEntries(entries));
    public void ClearEntries() => ForEachLayout(set => set.ClearEntries());
    public void Refresh() => ForEachLayout(set => set.Refresh());

    /// <summary>
    /// Gathers rows from the layouts into a separate list, so callers can change or repopulate them
    /// after the walk over the views has finished. An unknown ID gives an empty list, and the
    /// callers then do nothing.
    /// </summary>
    public List<HNZListViewEntryBase> GetAllListViewEntriesForID(string id)
    {
        var found = new List<HNZListViewEntryBase>();
        ForEachLayout(set => set.ForEachEntryView(v => { if (v.dataModel?.ID == id) found.Add(v); }));
        return found;
    }

    public void RefreshEntry(string entryID)
    {
        foreach (var row in GetAllListViewEntriesForID(entryID))
            if (row.dataModel is HNZListViewEntryModelSettingBase) row.PopulateWithData(row.dataModel);
    }

    public void UpdateEntrySettingName(string entryID, string newName)
    {
        foreach (var row in GetAllListViewEntriesForID(entryID))
            if (row.dataModel is HNZListViewEntryModelSettingBase setting) { setting.name = newName; row.PopulateWithData(setting); }
    }

    public void UpdateEntrySettingDescription(string entryID, string newDescription)
    {
        foreach (var row in GetAllListViewEntriesForID(entryID))
            if (row.dataModel is HNZListViewEntryModelSettingBase setting) { setting.description = newDescription; row.PopulateWithData(setting); }
    }

    public void ToggleEntrySetting(string argEntryID, bool argIsActive)
    {
        foreach (var row in GetAllListViewEntriesForID(argEntryID))
        {
            row.gameObject.SetActive(argIsActive);
            // Hidden rows do not count towards a section's height, so an open section is measured
            // again at once after the switch. A folded one is left alone, since unfolding measures
            // it anyway.
            if (row.transform.Parent?.gameObject.GetComponent<HNZListViewCollapsibleContainer>() is { isCollapsed: false } container) container.Expand(true);
        }
    }

    public void ToggleHeaderCollapseState(string argEntryID, bool argCollapse)
    {
        foreach (var row in GetAllListViewEntriesForID(argEntryID))
            if (row is HNZListViewEntryViewHeader header) { header.SetCollapsibleContainerState(argCollapse); header.Refresh(); }
    }

    public void SetAllHeadersCollapseState(bool argCollapse)
        => ForEachLayout(set => set.ForEachEntryView(v => (v as HNZListViewEntryViewHeader)?.SetCollapsibleContainerState(argCollapse)));

    public void CollapseAllHeaders() => SetAllHeadersCollapseState(true);
    public void ExpandAllHeaders() => SetAllHeadersCollapseState(false);

    public void ForEachEntryModel(Action<HNZListViewEntryModelBase> entryModelAction)
    {
        // A model has a view in several layouts but must be visited once. Comparing by reference
        // also keeps distinct models with equal contents apart.
        var seen = new HashSet<HNZListViewEntryModelBase>(ReferenceEqualityComparer.Instance);
        ForEachLayout(set => set.ForEachEntryView(v => { if (v.dataModel is { } m && seen.Add(m)) entryModelAction(m); }));
    }

    public void OnDoneButtonPressed() => delOnDoneButtonPressed?.Invoke();
    /// <summary>
    /// Reports the key as handled even when no delegate is set, and leaves the closing of the menu
    /// to the delegate.
    /// </summary>
    public bool HandleBackButtonPressed() { OnDoneButtonPressed(); return true; }
    public void ViewDismissedByClickingDimmer() => OnDoneButtonPressed();

    public void OnScrollRectValueChanged(float x, float y)
    {
        // Positions reported before ViewWasShown, such as those caused by the reset in
        // ViewWillBeShown, do not count, nor does resting at the top. After showing, a first value
        // of 0.98 runs the delegate, and later values are ignored until dismissal clears the flag.
        if (!viewWasShown || viewWasScrolled || y >= 1f) return;
        delOnFirstScrolled?.Invoke();
        viewWasScrolled = true;
    }

    public void ViewWillBeShown()
    {
        // Resets the hidden layouts as well, so a change of layout while the menu is open also
        // starts at the top.
        ForEachLayout(set => set.ResetScrollRect());
        if (tabletLayout && rootGroup) QRXCanvasGroupAlphaTweener.GetPooledTween(0f, 1f, rootGroup, 0.25f).Start();
        currentlyDisplayedElement?.motion?.PlayEntrance();
    }

    public void ViewWasShown() => viewWasShown = true;

    public void ViewWillBeDismissed()
    {
        if (tabletLayout && rootGroup) QRXCanvasGroupAlphaTweener.GetPooledTween(1f, 0f, rootGroup, 0.25f, 0f, TweenEasing.QuadOut).Start();
    }

    public void ViewWasDismissed()
    {
        // Cleared so that a menu kept for reuse reports its first scroll again at the next
        // showing.
        viewWasScrolled = false;
        if (destroyOnDismiss && this && gameObject) Destroy(gameObject);
    }

    public QRXPresentationParams? GetPresentationParams() => currentlyDisplayedElement?.GetPresentationParams();
    public Transform? GetPresentationTarget() => currentlyDisplayedElement?.GetPresentationTarget();
    /// <summary>
    /// Before a layout is displayed the menu counts as not covering; the neighbouring queries
    /// likewise fall back to null, false or the top centre position.
    /// </summary>
    public bool IsCovering() => currentlyDisplayedElement?.isCovering ?? false;

    // ----- banners -----

    public bool ShouldShowBannerAd() => currentlyDisplayedElement?.areBannerAdsSupported == true;
    public QRXBannerAdPosition GetBannerAdPosition() => currentlyDisplayedElement?.bannerAdPosition ?? QRXBannerAdPosition.TopCenter;
    public void HideBannerAd() => ForEachLayout(set => set.HideBannerAd());
    public void ShowBannerAd(QRXInternalBannerAdDefinition? argDefinition) => ForEachLayout(set => set.ShowBannerAd(argDefinition));
}
