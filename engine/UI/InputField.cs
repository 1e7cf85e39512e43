/*
 * Holds the text of an entry field and moves it through focus, typing and submission. A click or
 * submit event calls ActivateInputField, which registers the field with the UI system; ProcessKeys
 * then applies typed characters until DeactivateInputField ends the edit. Text from code and from
 * typing both pass through Filter before being stored in textValue, and UpdateLabel then copies it
 * to the visible label. Listeners run after the new state is stored, so they can read the field
 * from inside a callback.
 */
using System.Text;

namespace Engine.UI;

/// <summary>
/// A one-line text entry. Tapping it focuses it; typed characters are filtered by the content type and the
/// character limit; Return (or a tap elsewhere) ends the edit. Password and PIN fields show asterisks.
/// </summary>
public class InputField : Selectable, IPointerClickHandler, ISubmitHandler
{
    public enum ContentType { Standard, Autocorrected, IntegerNumber, DecimalNumber, Alphanumeric, Name, EmailAddress, Password, Pin, Custom }
    public enum LineType { SingleLine, MultiLineSubmit, MultiLineNewline }

    private string textValue = "";
    private int characterLimitValue;
    public TextLabel? textComponent;
    public Graphic? placeholder;
    public ContentType contentType = ContentType.Standard;
    public LineType lineType = LineType.SingleLine;
    public char asteriskChar = '*';
    public bool readOnly;
    public UIEvent<string> onValueChanged { get; set; } = new();
    public UIEvent<string> onEndEdit { get; set; } = new();
    public UIEvent<string> onSubmit { get; set; } = new();

    public bool isFocused { get; private set; }
    public int caretPosition { get; set; }

    /// <summary>
    /// Negative limits become 0, which means unlimited. Lowering the limit below the current length
    /// cuts the text through the text property, so onValueChanged fires.
    /// </summary>
    public int characterLimit { get => characterLimitValue; set { characterLimitValue = Math.Max(0, value); if (characterLimitValue > 0 && textValue.Length > characterLimitValue) text = textValue[..characterLimitValue]; } }

    public string text
    {
        get => textValue;
        set => SetText(value, true);
    }

    public void SetTextWithoutNotify(string value) => SetText(value, false);

    private void SetText(string? value, bool notify)
    {
        // Null counts as empty text. Comparison happens after filtering, so a value that filters
        // down to the current text raises no event and leaves the caret alone, but the label is
        // still refreshed.
        var v = Filter(value ?? "", "");
        if (v == textValue) { UpdateLabel(); return; }
        textValue = v;
        caretPosition = v.Length;
        UpdateLabel();
        if (notify) onValueChanged.Invoke(v);
    }

    /// <summary>Whether the characters are shown masked.</summary>
    public bool isMasked => contentType is ContentType.Password or ContentType.Pin;

    protected internal override void OnEnable() => UpdateLabel();

    protected internal override void OnDisable()
    {
        base.OnDisable();
        // A field disabled during an edit still reports onEndEdit and gives up its focus
        // registration.
        if (isFocused) DeactivateInputField();
    }

    public void ActivateInputField()
    {
        // Since ProcessKeys ignores unfocused fields, refusing focus here is what keeps typing out
        // of read-only and non-interactable fields; code can still set text.
        if (!IsInteractable() || readOnly) return;
        isFocused = true;
        caretPosition = textValue.Length;
        UiSystem.Current?.SetFocusedField(this);
    }

    public void DeactivateInputField()
    {
        if (!isFocused) return;
        // Cleared before the calls below, so a listener that deactivates the field again returns
        // at once and onEndEdit fires once per edit.
        isFocused = false;
        UiSystem.Current?.SetFocusedField(null);
        onEndEdit.Invoke(textValue);
    }

    public virtual void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.button == PointerEventData.InputButton.Left) ActivateInputField();
    }

    public virtual void OnSubmit(BaseEventData eventData) => ActivateInputField();

    public override void OnDeselect(BaseEventData eventData)
    {
        base.OnDeselect(eventData);
        DeactivateInputField();
    }

    /// <summary>Applies one frame's typed text and editing keys (called by the UI system while focused).</summary>
    internal void ProcessKeys(string typed, bool backspace, bool submit)
    {
        if (!isFocused) return;
        var v = textValue;
        // Edits happen at the end of the text; caretPosition is not consulted.
        if (backspace && v.Length > 0) v = v[..^1];
        foreach (var ch in typed)
        {
            if (ch == '\b') { if (v.Length > 0) v = v[..^1]; continue; }
            if (ch is '\n' or '\r') { submit = true; continue; }
            // The whole candidate is filtered again, because rules such as a single decimal point
            // depend on what comes earlier. A refused character, or one past the limit, leaves v
            // as it was.
            v = Filter(v + ch, v);
        }
        // One notification covers all of the frame's typing, and none is sent if the text ends up
        // unchanged.
        if (v != textValue)
        {
            textValue = v;
            caretPosition = v.Length;
            UpdateLabel();
            onValueChanged.Invoke(v);
        }
        if (submit && lineType != LineType.MultiLineNewline)
        {
            // Listeners get onSubmit first and onEndEdit second, through DeactivateInputField.
            onSubmit.Invoke(textValue);
            DeactivateInputField();
        }
    }

    /// <summary>Keeps only what the content type allows, then cuts to the limit; <paramref name="before"/> is the accepted prefix.</summary>
    private string Filter(string v, string before)
    {
        var sb = new StringBuilder(v.Length);
        foreach (var ch in v)
        {
            if (char.IsControl(ch) && !(ch == '\n' && lineType == LineType.MultiLineNewline)) continue;
            // Position rules look at what has been kept so far, not at the input: for
            // IntegerNumber, "a-5" gives "-5" because the minus is the first character kept.
            bool ok = contentType switch
            {
                ContentType.IntegerNumber => char.IsAsciiDigit(ch) || (ch == '-' && sb.Length == 0),
                ContentType.DecimalNumber => char.IsAsciiDigit(ch) || (ch == '-' && sb.Length == 0) || (ch is '.' or ',' && !sb.ToString().Contains('.')),
                ContentType.Pin => char.IsAsciiDigit(ch),
                ContentType.Alphanumeric => char.IsAsciiLetterOrDigit(ch),
                ContentType.Name => char.IsLetter(ch) || ch is ' ' or '\'' or '-',
                ContentType.EmailAddress => !char.IsWhiteSpace(ch) && (ch != '@' || !sb.ToString().Contains('@')),
                _ => true,
            };
            // A decimal comma is stored as a point, so the check above needs to look only for '.':
            // "1,5.2" becomes "1.52".
            if (ok) sb.Append(ch is ',' && contentType == ContentType.DecimalNumber ? '.' : ch);
        }
        var s = sb.ToString();
        if (characterLimitValue > 0 && s.Length > characterLimitValue) s = s[..characterLimitValue];
        return s;
    }

    private void UpdateLabel()
    {
        // Masking changes only the label, one asteriskChar per stored character; textValue and the
        // events carry the real text.
        if (textComponent is not null)
            textComponent.text = isMasked ? new string(asteriskChar, textValue.Length) : textValue;
        if (placeholder is not null) placeholder.enabled = textValue.Length == 0;
    }
}
