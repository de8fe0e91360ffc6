using System.Text;
using Vantorel.Core;
using Vantorel.Engine;
using Vantorel.Engine.UI;

namespace Vantorel.Services;

/// <summary>How a localised text is cased.</summary>
public enum StringModification { None = 0, ToUpper = 1, ToLower = 2 }

/// <summary>
/// Shows the translation of one key in the text label of its object (a UI <see cref="Text"/> or a
/// <see cref="WorldText"/>), upper- or lower-cased when asked, keeping the size tags the label's authored text had;
/// code may replace the key for a while by another key with format arguments. A label whose text code sets itself
/// is marked <see cref="isSetInCode"/> and stays passive until it is given an override. While enabled, the label
/// follows language changes: cleared when the language is about to change, refilled when it has changed.
/// </summary>
public class LocalizeText : MonoBehaviour
{
    public const string SIZE_TAG = "<size=";
    public const string TAG_TERMINATOR = ">";

    public bool isSetInCode;
    public StringModification stringMod;
    /// <summary>The serialised key id.</summary>
    public int localizeId;
    [NonSerialized] private LocKey? locKeyIdField;
    public bool isOverriden;
    public LocKey locKeyOverrideId;
    public object?[]? overrideParams;
    /// <summary>An override composed by code (<see cref="LocText.Of"/>), written again at each change of language.</summary>
    [NonSerialized] public Func<string>? overrideCompose;
    /// <summary>The authored size tags ("&lt;size=…" without the "&gt;"), read once.</summary>
    public string[]? origSizeTags;
    [NonSerialized] private Component? targetText;
    [NonSerialized] private QRXEvent? subscribedWill, subscribedChanged;

    /// <summary>The component's own key (an id that is no key reads as <see cref="LocKey.INVALID_KEY"/>).</summary>
    public LocKey locKeyId
    {
        get => locKeyIdField ??= LocString.IntToLocKey(localizeId);
        set { locKeyIdField = LocString.IntToLocKey((int)value); if (locKeyIdField != LocKey.INVALID_KEY) localizeId = (int)locKeyIdField; }
    }

    /// <summary>Adds the component to a label's object with its key.</summary>
    public static LocalizeText Attach(Component label, LocKey key, StringModification mod = StringModification.None)
    {
        var l = label.gameObject.GetComponent<LocalizeText>() ?? label.gameObject.AddComponent<LocalizeText>();
        l.stringMod = mod;
        l.SetKey(key);
        return l;
    }

    /// <summary>Gives the component another key of its own and shows it.</summary>
    public void SetKey(LocKey key)
    {
        locKeyId = key;
        if (isActiveAndEnabled && (!isSetInCode || isOverriden)) ApplyLocalizationChange();
    }

    public void SetOverrideId(LocKey key, params object?[]? args)
    {
        locKeyOverrideId = key;
        overrideParams = args;
        overrideCompose = null;
        isOverriden = true;
        ApplyLocalizationChange();
    }

    /// <summary>
    /// Shows a text set by code in a label and keeps it in the current language: the label's localised text (added
    /// when missing, marked as set in code) is enabled and holds the text, so a change of language writes it again.
    /// </summary>
    public static void Show(Component label, LocText text)
    {
        if (text.plain is not null || text.IsEmpty)
        {
            ShowPlain(label, text.plain ?? "");
            return;
        }
        var l = label.gameObject.GetComponent<LocalizeText>();
        if (l is null)
        {
            l = label.gameObject.AddComponent<LocalizeText>();
            l.isSetInCode = true;
        }
        l.enabled = true;
        if (text.compose is not null)
        {
            l.locKeyOverrideId = LocKey.INVALID_KEY;
            l.overrideParams = null;
            l.overrideCompose = text.compose;
            l.isOverriden = true;
            l.ApplyLocalizationChange();
        }
        else l.SetOverrideId(text.key, text.args);
    }

    /// <summary>Sets a label to words that are no localised text (a number, a name the player gave): a localised text on it stops writing into it.</summary>
    public static void ShowPlain(Component label, string text)
    {
        if (label.gameObject.GetComponent<LocalizeText>() is { } l) l.enabled = false;
        SetLabelText(label, text);
    }

    public void SetOverrideId(LocString key, params object?[]? args) => SetOverrideId(key.locKey, args);

    public void RevertOverride()
    {
        isOverriden = false;
        locKeyOverrideId = LocKey.INVALID_KEY;
        overrideParams = null;
        overrideCompose = null;
        ApplyLocalizationChange();
    }

    public bool HasValidKey() => isOverriden && overrideCompose is not null || (isOverriden ? locKeyOverrideId : locKeyId) != LocKey.INVALID_KEY;

    protected override void OnEnable()
    {
        Subscribe();
        if (isSetInCode && !isOverriden) return;
        if (HasValidKey()) ApplyLocalizationChange();
    }

    protected override void OnDisable() => Unsubscribe();
    protected override void OnDestroy() => Unsubscribe();

    private void Subscribe()
    {
        if (subscribedWill is not null) return;
        subscribedWill = QRXLocalization.LanguageWillChange;
        subscribedChanged = QRXLocalization.LanguageChanged;
        subscribedWill.Subscribe(HandleLocalizationWillChange);
        subscribedChanged.Subscribe(HandleLocalizationChanged);
    }

    /// <summary>Leaves the very events it joined (those of its own world, whichever world is current now).</summary>
    private void Unsubscribe()
    {
        subscribedWill?.Unsubscribe(HandleLocalizationWillChange);
        subscribedChanged?.Unsubscribe(HandleLocalizationChanged);
        subscribedWill = subscribedChanged = null;
    }

    public void HandleLocalizationChanged()
    {
        if (this is null || !this) return;
        if (isSetInCode && !isOverriden) return;
        if (HasValidKey()) ApplyLocalizationChange();
    }

    public void HandleLocalizationWillChange()
    {
        if (this is null || !this) return;
        if (isSetInCode || !HasValidKey() || FindLabel() is not { } label) return;
        SetLabelText(label, "");
    }

    /// <summary>Sets the label to the effective key's text (the override formatted with its arguments in the current culture).</summary>
    public void ApplyLocalizationChange()
    {
        var label = FindLabel();
        if (label is null)
        {
            QRXLogger.LogWarning($"The localised text on \"{gameObject.Name}\" has no text label to show its text in.");
            return;
        }
        string text;
        if (isOverriden && overrideCompose is not null) text = overrideCompose() ?? "";
        else if (isOverriden) text = QRXLocalization.SafeFormat(locKeyOverrideId, QRXLocalization.currentCulture, ResolveArguments(overrideParams));
        else if (locKeyId != LocKey.INVALID_KEY) text = QRXLocalization.GetTranslatedValue(locKeyId);
        else return;
        SetTextWithModifiers(label, text);
    }

    private static object?[]? ResolveArguments(object?[]? args)
    {
        if (args is null || !Array.Exists(args, a => a is LocKey or LocString or LocText)) return args;
        return Array.ConvertAll(args, LocText.ResolveArgument);
    }

    private void SetTextWithModifiers(Component label, string text)
    {
        if (text.Contains(SIZE_TAG, StringComparison.OrdinalIgnoreCase))
        {
            origSizeTags ??= ReadSizeTags(LabelText(label));
            text = ReplaceSizeTags(text, origSizeTags);
        }
        text = stringMod switch
        {
            StringModification.ToUpper => text.ToUpper(QRXLocalization.currentCulture),
            StringModification.ToLower => text.ToLower(QRXLocalization.currentCulture),
            _ => text,
        };
        SetLabelText(label, text);
    }

    /// <summary>Every "&lt;size=" (case ignored) up to, not including, the next "&gt;", in order; a tag without "&gt;" ends the scan.</summary>
    public static string[] ReadSizeTags(string authored)
    {
        var tags = new List<string>();
        int at = 0;
        while ((at = authored.IndexOf(SIZE_TAG, at, StringComparison.OrdinalIgnoreCase)) >= 0)
        {
            int end = authored.IndexOf(TAG_TERMINATOR, at, StringComparison.Ordinal);
            if (end < 0) break;
            tags.Add(authored[at..end]);
            at = end;
        }
        return tags.ToArray();
    }

    /// <summary>The text with its k-th size tag replaced by the k-th stored tag, for k below the number stored; the "&gt;" of each tag stays.</summary>
    public static string ReplaceSizeTags(string text, IReadOnlyList<string> tags)
    {
        if (tags.Count == 0) return text;
        var result = new StringBuilder(text.Length);
        int at = 0, k = 0;
        while (k < tags.Count)
        {
            int start = text.IndexOf(SIZE_TAG, at, StringComparison.OrdinalIgnoreCase);
            if (start < 0) break;
            int end = text.IndexOf(TAG_TERMINATOR, start, StringComparison.Ordinal);
            if (end < 0) break;
            result.Append(text, at, start - at).Append(tags[k]);
            at = end;
            k++;
        }
        result.Append(text, at, text.Length - at);
        return result.ToString();
    }

    private Component? FindLabel()
    {
        if (targetText is not null && targetText) return targetText;
        targetText = (Component?)GetComponent<Text>() ?? GetComponent<WorldText>();
        return targetText;
    }

    private static string LabelText(Component label) => label switch { Text t => t.text, WorldText w => w.text, _ => "" };

    private static void SetLabelText(Component label, string text)
    {
        if (label is Text t) t.text = text;
        else if (label is WorldText w) w.text = text;
    }
}
