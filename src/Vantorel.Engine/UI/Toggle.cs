/*
 * Holds an on/off flag, shows it by making a graphic opaque or transparent at once, and raises an
 * event when the flag changes. Clicks and isOn go through Set, which has the group switch the
 * other toggles off, or keeps this one on when the group needs one on. A toggle joins its group
 * when enabled and leaves it when disabled, and Set consults the group only while the toggle is
 * active.
 */
namespace Vantorel.Engine.UI;

/// <summary>An on/off control; in a <see cref="ToggleGroup"/> at most one is on.</summary>
public class Toggle : Selectable, IPointerClickHandler
{
    private bool isOnField;
    public Graphic? graphic;
    private ToggleGroup? groupField;
    [NonSerialized] private UIEvent<bool>? onValueChangedField;

    public UIEvent<bool> onValueChanged => onValueChangedField ??= new UIEvent<bool>();

    public ToggleGroup? group
    {
        get => groupField;
        set
        {
            groupField?.UnregisterToggle(this);
            groupField = value;
            if (value is not null && isActiveAndEnabled) value.RegisterToggle(this);
            if (value is not null && isOnField && isActiveAndEnabled) value.NotifyToggleOn(this);
        }
    }

    public bool isOn
    {
        get => isOnField;
        set => Set(value, true);
    }

    public void SetIsOnWithoutNotify(bool value) => Set(value, false);

    protected override void OnEnable()
    {
        base.OnEnable();
        groupField?.RegisterToggle(this);
        UpdateGraphic();
    }

    protected override void Start() => UpdateGraphic();

    protected override void OnDisable()
    {
        base.OnDisable();
        groupField?.UnregisterToggle(this);
    }

    private void Set(bool value, bool notify)
    {
        if (isOnField == value) return;
        // Set before the group is told: the others are then switched off one by one, and each
        // finds this one on, so none turns itself back on.
        isOnField = value;
        if (groupField is not null && isActiveAndEnabled)
        {
            if (value) groupField.NotifyToggleOn(this, notify);
            else if (!groupField.allowSwitchOff && !groupField.AnyTogglesOn()) isOnField = true;
        }
        UpdateGraphic();
        // The flag differs from value when the group kept the last toggle on; nothing changed
        // then, so no event is raised.
        if (notify && isOnField == value) onValueChanged.Invoke(isOnField);
    }

    private void UpdateGraphic()
    {
        if (graphic is null || !graphic) return;
        graphic.CrossFadeAlpha(isOnField ? 1f : 0f, 0f, true);
    }

    public virtual void OnPointerClick(PointerEventData eventData)
    {
        if (!IsActive() || !IsInteractable()) return;
        isOn = !isOn;
    }
}
