using System.Numerics;
using Vantorel.Engine;
using Vantorel.Engine.UI;

namespace Vantorel.Core;

/// <summary>
/// Chooses the loading hint: the texts stored under "Hints" in the engine's preference store (split at "{", empty
/// parts kept) are shown one per boot in turn, the next index kept under "Hint_Index". Only English players see
/// hints; for everyone else the label is switched off.
/// </summary>
public class HNZTextHintsLoader : MonoBehaviour
{
    public const string HintsTextKey = "Hints";
    public const string CurrentHintIndexKey = "Hint_Index";
    public const char HintDelimiter = '{';

    /// <summary>The ad parameter from which the game fills <see cref="HintsTextKey"/>.</summary>
    public const string AdParamsHintKey = "Hints";

    public string[] hints = Array.Empty<string>();
    public int hintIndex;
    public Text? textComponent;

    /// <summary>True while the label shows.</summary>
    public bool isShowingHint => textComponent is not null && textComponent && textComponent.enabled;

    protected override void Awake()
    {
        textComponent = GetComponent<Text>();
        if (!QRXLocalizationNeighbour.IsLanguageEnglish())
        {
            HideHint();
            return;
        }
        if (PlayerPrefs.HasKey(CurrentHintIndexKey)) hintIndex = PlayerPrefs.GetInt(CurrentHintIndexKey);
        if (PlayerPrefs.HasKey(HintsTextKey)) hints = PlayerPrefs.GetString(HintsTextKey).Split(HintDelimiter);
    }

    /// <summary>Shows the hint at the index (the first when the index is out of range) and stores the next index.</summary>
    public void ShowHintIfAble()
    {
        if (hints.Length > 0 && QRXLocalizationNeighbour.IsLanguageEnglish())
        {
            if (hintIndex < 0 || hintIndex >= hints.Length) hintIndex = 0;
            if (textComponent is not null && textComponent) textComponent.text = hints[hintIndex];
            hintIndex++;
            PlayerPrefs.SetInt(CurrentHintIndexKey, hintIndex);
        }
        else HideHint();
    }

    public void HideHint()
    {
        if (textComponent is not null && textComponent) textComponent.enabled = false;
    }

    /// <summary>Font size (and largest auto size) of the label and its margins (left, top, right, bottom).</summary>
    public void SetHintTextSize(float argTextSize, float left, float top, float right, float bottom)
    {
        if (textComponent is null || !textComponent) return;
        int size = (int)MathF.Round(argTextSize);
        textComponent.fontSize = size;
        textComponent.fontSizeMax = size;
        textComponent.margin = new Vector4(left, top, right, bottom);
    }
}
