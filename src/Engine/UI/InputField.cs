/*
 * Keeps a filtered string, mirrors it to a label and tracks whether the field has keyboard focus.
 * Typed keys and assignments from code meet in Set, which filters through Validate and Accepts,
 * stores the result, refreshes the graphics with Show and then raises the change event. Focus goes
 * through the current event system when there is one and otherwise straight to OnSelect and
 * OnDeselect, the two methods that write isFocused.
 */
namespace Engine;

public enum ContentType { Standard, Autocorrected, IntegerNumber, DecimalNumber, Alphanumeric, Name, EmailAddress, Password, Pin }

/// <summary>
/// A one-line text entry. A click focuses it; typed characters (from the host's character input) are added if
/// the content type allows them and the limit is not reached; Backspace deletes; Return, keypad Enter or
/// Escape ends editing (as does pressing elsewhere), which raises <see cref="onEndEdit"/>.
/// Setting <see cref="text"/> from code applies the same rules and raises <see cref="onValueChanged"/> only when
/// the text changes; <see cref="SetTextWithoutNotify"/> raises nothing. The placeholder shows while it is empty.
/// </summary>
public class InputField : Selectable, IPointerClickHandler, ISelectHandler, IDeselectHandler, IKeyboardTarget
{
    /// <summary>
    /// Never null, and written only by Set after filtering.
    /// </summary>
    string textV = "";
    public Text? textComponent;
    public Graphic? placeholder;
    public ContentType contentType = ContentType.Standard;
    /// <summary>0: no limit.</summary>
    public int characterLimit;
    public bool readOnly;
    public char asteriskChar = '*';
    public UiEvent<string> onValueChanged = new();
    public UiEvent<string> onEndEdit = new();
    public UiEvent<string> onSubmit = new();

    public bool isFocused { get; private set; }

    public string text
    {
        get => textV;
        set => Set(value, true);
    }

    public void SetTextWithoutNotify(string value) => Set(value, false);

    protected internal override void OnCreated()
    {
        base.OnCreated();
        Show();
    }

    /// <summary>
    /// Null counts as empty. The comparison uses the filtered text, so input whose new characters
    /// are all rejected raises nothing. The text is stored and shown before the event, so a
    /// listener reads the new value.
    /// </summary>
    void Set(string? value, bool notify)
    {
        var v = Validate(value ?? "");
        if (v == textV) { Show(); return; }
        textV = v;
        Show();
        if (notify) onValueChanged.Invoke(textV);
    }

    /// <summary>
    /// The limit counts kept characters, not incoming ones: "a1b2c3" as a Pin with limit 2 gives
    /// "12".
    /// </summary>
    string Validate(string s)
    {
        if (contentType == ContentType.Standard && characterLimit <= 0 && s.IndexOfAny(NewLines) < 0) return s;
        var sb = new System.Text.StringBuilder(s.Length);
        foreach (var c in s)
        {
            if (characterLimit > 0 && sb.Length >= characterLimit) break;
            if (Accepts(sb, c)) sb.Append(c);
        }
        return sb.ToString();
    }

    static readonly char[] NewLines = { '\n', '\r' };

    /// <summary>
    /// Judges c as the next character after current, so the rules depend on what was already kept:
    /// as DecimalNumber, "1.2.3" becomes "1.23", and a minus sign passes only in first place.
    /// </summary>
    bool Accepts(System.Text.StringBuilder current, char c)
    {
        if (c is '\n' or '\r' or '\0') return false;
        int pos = current.Length;
        switch (contentType)
        {
            case ContentType.IntegerNumber:
                return char.IsAsciiDigit(c) || (c == '-' && pos == 0);
            case ContentType.DecimalNumber:
                if (char.IsAsciiDigit(c)) return true;
                if (c == '-' && pos == 0) return true;
                return c == '.' && current.ToString().IndexOf('.') < 0;
            case ContentType.Pin:
                return char.IsAsciiDigit(c);
            case ContentType.Alphanumeric:
                return char.IsAsciiLetterOrDigit(c);
            case ContentType.Name:
                return char.IsLetter(c) || c == ' ' || c == '\'' || c == '-';
            case ContentType.EmailAddress:
                return char.IsAsciiLetterOrDigit(c) || "!#$%&'*+-/=?^_`{|}~.@".Contains(c);
            default:
                return !char.IsControl(c);
        }
    }

    void Show()
    {
        if (textComponent is not null)
            textComponent.text = contentType == ContentType.Password
                ? new string(asteriskChar, textV.Length) : textV;
        if (placeholder is not null) placeholder.enabled = textV.Length == 0;
    }

    public void ActivateInputField()
    {
        if (!IsInteractable()) return;
        var es = EventSystem.current;
        if (es is not null) es.SetSelectedGameObject(gameObject);
        else OnSelect();
    }

    public void DeactivateInputField()
    {
        if (!isFocused) return;
        var es = EventSystem.current;
        // Clears the selection only while this object holds it, so another object's selection is
        // left alone.
        if (es is not null && ReferenceEquals(es.currentSelectedGameObject, gameObject)) es.SetSelectedGameObject(null);
        else OnDeselect();
    }

    public void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.button == PointerButton.Left) ActivateInputField();
    }

    public void OnSelect()
    {
        if (IsInteractable()) isFocused = true;
    }

    public void OnDeselect()
    {
        // This guard gives one onEndEdit per focus. The flag drops before the event, so a listener
        // that calls DeactivateInputField returns at once.
        if (!isFocused) return;
        isFocused = false;
        onEndEdit.Invoke(textV);
    }

    void IKeyboardTarget.OnKeyboard(InputEvent e)
    {
        if (!isFocused || readOnly || !IsInteractable()) return;
        if (e.Kind == InputEventKind.Char)
        {
            if (char.IsControl(e.Char)) return;
            if (characterLimit > 0 && textV.Length >= characterLimit) return;
            var sb = new System.Text.StringBuilder(textV);
            if (!Accepts(sb, e.Char)) return;
            // The setter filters the whole string again and raises onValueChanged.
            text = textV + e.Char;
            return;
        }
        switch (e.Key)
        {
            case KeyCode.Backspace when textV.Length > 0:
                var cut = textV.Length - 1;
                // A character outside the basic plane takes two chars, which must go together: for
                // "a" plus an emoji (length 3), cut goes from 2 to 1 and "a" remains.
                if (cut > 0 && char.IsLowSurrogate(textV[cut]) && char.IsHighSurrogate(textV[cut - 1])) cut--;
                text = textV[..cut];
                break;
            case KeyCode.Return or KeyCode.KeypadEnter:
                // Submit comes before the end-edit event. Escape skips it but keeps the typed
                // text.
                onSubmit.Invoke(textV);
                DeactivateInputField();
                break;
            case KeyCode.Escape:
                DeactivateInputField();
                break;
        }
    }
}
