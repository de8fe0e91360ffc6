using Vantorel.Engine;
using Vantorel.Engine.UI;

namespace Vantorel.Standard;

/// <summary>One labelled statistics field of the header.</summary>
public class HNZHeaderField : MonoBehaviour
{
    /// <summary>The automatic layout places the field but leaves its labels alone.</summary>
    public bool hasManualLayout;
    public Text? nameLabel, valueLabel;

    public void Init(string name, string value)
    {
        SetName(name);
        SetValue(value);
    }

    public void SetName(string name) { if (nameLabel is not null) nameLabel.text = name; }
    public void SetValue(string value) { if (valueLabel is not null) valueLabel.text = value; }
    public bool isVisible => gameObject.ActiveSelf;
    public void SetVisible(bool visible) => gameObject.SetActive(visible);
}
