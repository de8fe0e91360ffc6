/*
 * Holds an edited string, filters what enters it and shows it in a Text with a blinking caret.
 * Text arrives by two routes that both pass Validate character by character: code assigns it
 * through SetText, and the keyboard reaches TypeText through UITick. ActivateInputField takes
 * focus and registers the field for ticks; UITick then reads input until Return, a press elsewhere
 * or loss of focus, and DeactivateInputField raises onEndEdit. Insertion and deletion happen at
 * the end of the string, so no caret index is kept. A change to the string or the focus must be
 * followed by UpdateLabel.
 */
namespace Vantorel.Engine.UI;

/// <summary>
/// A one-line text box: a click focuses it, typed characters are checked by the content type and
/// <see cref="onValidateInput"/> and kept within <see cref="characterLimit"/>; Backspace deletes,
/// Return (or a click elsewhere) ends the edit.
/// </summary>
public class InputField : Selectable, IPointerClickHandler, IUITickable
{
    public enum ContentType { Standard, Autocorrected, IntegerNumber, DecimalNumber, Alphanumeric, Name, EmailAddress, Password, Pin, Custom }

    /// <summary>Decides what is inserted for a typed character ('\0' refuses it).</summary>
    public delegate char OnValidateInput(string text, int charIndex, char addedChar);

    private string textField = "";
    public Text? textComponent;
    public Graphic? placeholder;
    public ContentType contentType;
    /// <summary>At most this many characters (0: no limit).</summary>
    public int characterLimit;
    public char asteriskChar = '*';
    [NonSerialized] public OnValidateInput? onValidateInput;
    [NonSerialized] private UIEvent<string>? onValueChangedField, onEndEditField;
    [NonSerialized] private bool focused;
    [NonSerialized] private float caretTime;

    /// <summary>
    /// Created on first access, so subscribers and Invoke share one event object without null
    /// checks.
    /// </summary>
    public UIEvent<string> onValueChanged => onValueChangedField ??= new UIEvent<string>();
    public UIEvent<string> onEndEdit => onEndEditField ??= new UIEvent<string>();
    public bool isFocused => focused;

    public string text
    {
        get => textField;
        set => SetText(value, true);
    }

    public void SetTextWithoutNotify(string value) => SetText(value, false);

    private void SetText(string? value, bool notify)
    {
        value ??= "";
        // Text set by code is filtered like typed text.
        var filtered = new System.Text.StringBuilder();
        foreach (var ch in value)
        {
            // The limit counts accepted characters: with a limit of 3, "1a234" in an IntegerNumber
            // field gives "123".
            if (characterLimit > 0 && filtered.Length >= characterLimit) break;
            // The index is the length accepted so far, so a sign passes only in front: "12-3" in
            // an IntegerNumber field becomes "123". onValidateInput is skipped on this route.
            var c = Validate(filtered.ToString(), filtered.Length, ch, useCallback: false);
            if (c != '\0') filtered.Append(c);
        }
        var v = filtered.ToString();
        // An unchanged result raises no event, but the label is redrawn because contentType or
        // textComponent can be assigned without a redraw.
        if (v == textField) { UpdateLabel(); return; }
        textField = v;
        UpdateLabel();
        if (notify) onValueChanged.Invoke(textField);
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        UpdateLabel();
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        // Disabling ends a running edit and raises onEndEdit; otherwise the field would still
        // count as focused when enabled again.
        if (focused) DeactivateInputField();
    }

    public void OnPointerClick(PointerEventData eventData)
    {
        if (!IsActive() || !IsInteractable()) return;
        ActivateInputField();
    }

    public void ActivateInputField()
    {
        // A second activation must not restart the blink or register the tickable again.
        if (focused) return;
        focused = true;
        caretTime = 0;
        EventSystem.current?.SetSelectedGameObject(gameObject);
        UISystem.For(EngineRuntime.Current).AddTickable(this);
        UpdateLabel();
    }

    public void DeactivateInputField()
    {
        if (!focused) return;
        // Cleared before the event, so a handler that calls back into this method returns at once
        // instead of raising onEndEdit again.
        focused = false;
        UpdateLabel();
        onEndEdit.Invoke(textField);
    }

    /// <summary>The character inserted for a typed one, or '\0' when the content type refuses it.</summary>
    protected char Validate(string current, int index, char ch, bool useCallback = true)
    {
        // Applies to all content types; those without a case below have no other built-in check.
        if (char.IsControl(ch)) return '\0';
        switch (contentType)
        {
            case ContentType.IntegerNumber:
                if (char.IsDigit(ch)) break;
                if (ch == '-' && index == 0 && !current.Contains('-')) break;
                return '\0';
            case ContentType.DecimalNumber:
                if (char.IsDigit(ch)) break;
                if (ch == '-' && index == 0 && !current.Contains('-')) break;
                // One separator in total, of either kind: after "1.5" both '.' and ',' are
                // refused.
                if ((ch == '.' || ch == ',') && !current.Contains('.') && !current.Contains(',')) break;
                return '\0';
            case ContentType.Pin:
                if (char.IsDigit(ch)) break;
                return '\0';
            case ContentType.Alphanumeric:
                if (char.IsLetterOrDigit(ch)) break;
                return '\0';
            case ContentType.Name:
                if (char.IsLetter(ch) || ch == ' ' || ch == '\'' || ch == '-') break;
                return '\0';
            case ContentType.EmailAddress:
                if (char.IsLetterOrDigit(ch) || "!#$%&'*+-/=?^_`{|}~.@".Contains(ch)) break;
                return '\0';
        }
        // Runs last, and its result is inserted as returned, so a callback may substitute a
        // character that the content type would refuse.
        if (useCallback && onValidateInput is not null) return onValidateInput(current, index, ch);
        return ch;
    }

    /// <summary>Types characters as if they came from the keyboard (tests and on-screen keyboards use it).</summary>
    public void TypeText(string typed)
    {
        var before = textField;
        var sb = new System.Text.StringBuilder(textField);
        foreach (var ch in typed)
        {
            // Handled before Validate, which refuses control characters. On empty text it does
            // nothing.
            if (ch == '\b') { if (sb.Length > 0) sb.Length--; continue; }
            // Skips rather than stops, so a later backspace still counts: with limit 3 and text
            // "abc", typing "d\be" gives "abe".
            if (characterLimit > 0 && sb.Length >= characterLimit) continue;
            var c = Validate(sb.ToString(), sb.Length, ch);
            if (c != '\0') sb.Append(c);
        }
        textField = sb.ToString();
        UpdateLabel();
        // One event covers the whole batch, and a batch that cancels out, such as "a\b", raises
        // none.
        if (textField != before) onValueChanged.Invoke(textField);
    }

    bool IUITickable.UITick(float dt)
    {
        if (!this || !isActiveAndEnabled || !focused) return false;
        var input = EngineRuntime.Current.Input;
        var typed = input.InputString;
        // Added only when InputString lacks it, so one press does not delete twice. It goes first,
        // deleting before this tick's characters are appended.
        if (input.GetKeyDown(KeyCode.Backspace) && !typed.Contains('\b')) typed = "\b" + typed;
        bool end = input.GetKeyDown(KeyCode.Return) || typed.Contains('\n') || typed.Contains('\r');
        typed = typed.Replace("\n", "").Replace("\r", "");
        // Stored before the edit ends, so onEndEdit receives characters that arrive together with
        // Return.
        if (typed.Length > 0) TypeText(typed);
        // A press elsewhere ends the edit.
        var es = EventSystem.current;
        if (!end && es?.Pointer is { } p && p.pointerPress is not null && !ReferenceEquals(p.pointerPress, gameObject) && p.eligibleForClick) end = true;
        caretTime += dt;
        UpdateLabel();
        if (end) { DeactivateInputField(); return false; }
        return true;
    }

    private void UpdateLabel()
    {
        // Focus hides the placeholder even while the text is empty.
        if (placeholder is not null && placeholder) placeholder.enabled = textField.Length == 0 && !focused;
        if (textComponent is null || !textComponent) return;
        var shown = contentType == ContentType.Password
            ? new string(asteriskChar, textField.Length) : textField;
        // The caret shows in the first half of each second: at 0.3 s the cast gives 0 (shown), at
        // 0.7 s it gives 1 (hidden).
        bool caret = focused && (int)(caretTime * 2) % 2 == 0;
        // Typed markup must appear literally instead of being interpreted as tags.
        textComponent.richText = false;
        textComponent.text = caret ? shown + "|" : shown;
    }
}

/// <summary>The on-screen keyboard as the game sees it. Desktop and headless hosts have none, so it is never visible.</summary>
public static class TouchScreenKeyboard
{
    /// <summary>
    /// Without a running engine the platform is null, which matches neither pattern, so the result
    /// is false.
    /// </summary>
    public static bool isSupported => EngineRuntime.CurrentOrNull?.Application.Platform is RuntimePlatform.Android or RuntimePlatform.IPhonePlayer;
    /// <summary>Set by a host that shows a keyboard; false otherwise.</summary>
    public static bool visible { get; set; }
}
