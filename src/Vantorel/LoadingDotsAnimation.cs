using Vantorel.Engine;
using Vantorel.Engine.UI;
using Vantorel.Services;

namespace Vantorel;

/// <summary>The loading text's animation: the text of HNZ_NOW_LOADING ("Loading"), then one to three dots, a step every <see cref="stepSeconds"/> of real time.</summary>
public sealed class LoadingDotsAnimation : MonoBehaviour
{
    public Text? label;
    public string baseText = "";
    public float stepSeconds = 0.35f;

    protected override void Update()
    {
        if (label is null || !label) return;
        int dots = (int)(Time.RealtimeSinceStartup / stepSeconds) % 4;
        label.text = (baseText.Length > 0 ? baseText : LocKey.HNZ_NOW_LOADING.Get()) + new string('.', dots);
    }
}
