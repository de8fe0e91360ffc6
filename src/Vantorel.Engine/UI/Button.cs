namespace Vantorel.Engine.UI;

/// <summary>A control that runs its listeners when clicked (pressed and released over it) while interactable.</summary>
public class Button : Selectable, IPointerClickHandler
{
    [NonSerialized] private UIEvent? onClickField;
    public UIEvent onClick => onClickField ??= new UIEvent();

    public virtual void OnPointerClick(PointerEventData eventData) => Press();

    /// <summary>Clicks the button from code (ignored while it is not active and interactable).</summary>
    public void Press()
    {
        if (!IsActive() || !IsInteractable()) return;
        onClick.Invoke();
    }
}
