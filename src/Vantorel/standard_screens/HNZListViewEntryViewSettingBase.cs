using System.Globalization;
using Vantorel.Core;
using Vantorel.Engine.UI;
using Vantorel.UI;

namespace Vantorel.Standard;

/// <summary>A setting row: name, optional description, and a long-press button over the row (taps only where the model allows).</summary>
public abstract class HNZListViewEntryViewSettingBase<TModel> : HNZListViewEntryViewBase<TModel> where TModel : HNZListViewEntryModelSettingBase
{
    public Text? nameLabel, descriptionLabel;
    public QRXLongPressButton? button;
    private bool bound;

    public override void PopulateWithData(HNZListViewEntryModelBase? argData)
    {
        base.PopulateWithData(argData);
        if (typedModel is not { } model) return;
        if (nameLabel) nameLabel!.text = model.name;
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
        if (button) QRXBadge.Attach(badgeTemplate, button)?.SetContent(badgeCount.ToString(CultureInfo.InvariantCulture));
    }

    public override void RemoveBadgeFromButton()
    {
        if (button) QRXBadge.Remove(button);
    }
}
