using System.Numerics;
using Vantorel.Engine;
using Vantorel.Engine.UI;

namespace Vantorel.Standard;

/// <summary>
/// The frame drawn around the chosen item. It keeps to the item as the grid lays it out again (a tab's new items take
/// their places once the old ones are gone), and hides when the item goes.
/// </summary>
public class HNZCustomizeSelector : MonoBehaviour
{
    public Sprite? standardSelector;
    public Image? border;
    public Vector2 selectorSizeIncrease;
    private Transform? target;

    protected override void Awake() { if (border is not null) border.sprite = standardSelector; }

    public void TargetSelection(Transform targetTransform)
    {
        target = targetTransform;
        Follow();
    }

    private void Follow()
    {
        if (transform is not RectTransform rt || target is null) return;
        var size = target is RectTransform item ? new Vector2(item.rect.Width, item.rect.Height) : Vector2.Zero;
        rt.sizeDelta = size + selectorSizeIncrease;
        rt.Position = target.Position;
    }

    protected override void LateUpdate()
    {
        if (target is null) return;
        if (!target || !target.gameObject.ActiveInHierarchy)
        {
            target = null;
            gameObject.SetActive(false);
            return;
        }
        Follow();
    }

    public void TargetSelectionRow(RectTransform targetStart, RectTransform targetEnd)
    {
        target = null;
        if (transform is not RectTransform rt) return;
        float width = MathF.Abs(targetEnd.offsetMax.X - targetStart.offsetMin.X);
        float height = MathF.Abs(targetEnd.offsetMax.Y - targetStart.offsetMin.Y);
        rt.sizeDelta = new Vector2(width, height) + selectorSizeIncrease;
        var a = targetStart.Position;
        var b = targetEnd.Position;
        rt.Position = new Vector3((a.X + b.X) / 2f, (a.Y + b.Y) / 2f, b.Z);
    }
}
