/*
 * Holds the text of a box and edits it from the keyboard while the box has focus. The static
 * _focused names the one field that receives typing: ActivateInputField takes it over and
 * DeactivateInputField gives it up and raises onEndEdit. While focused, Update reads the typed
 * characters and sends each through Append, which applies the limit and the validation before
 * SetText stores the result, refreshes the label and raises onValueChanged. Text assigned from
 * code enters at SetText, so it is cut to the limit but not validated.
 */
namespace Vanguard.Engine;

/// <summary>
/// A text box: clicking focuses it; typed characters (<see cref="Input.inputString"/>) are added
/// when the content type and the character limit allow, backspace removes the last one, Return
/// (single line) or Escape or a press elsewhere ends the edit.
/// </summary>
public class InputField : Selectable, IPointerClickHandler
{
    public enum ContentType { Standard = 0, Autocorrected = 1, IntegerNumber = 2, DecimalNumber = 3, Alphanumeric = 4, Name = 5, EmailAddress = 6, Password = 7, Pin = 8, Custom = 9 }
    public enum LineType { SingleLine = 0, MultiLineSubmit = 1, MultiLineNewline = 2 }
    public enum CharacterValidation { None, Integer, Decimal, Alphanumeric, Name, EmailAddress }
    public sealed class OnChangeEvent : UIEvent<string> { }
    public sealed class SubmitEvent : UIEvent<string> { }
    public delegate char OnValidateInput(string text, int charIndex, char addedChar);

    /// <summary>
    /// Shared by all fields, so at most one has the keyboard. It can still point at a destroyed
    /// field, which is why readers also test destroyed.
    /// </summary>
    private static InputField? _focused;
    private static float _caretClock;
    private string _text = "";
    private ContentType _contentType = ContentType.Standard;

    /// <summary>
    /// The reset drops the focus directly, so no onEndEdit is raised by it.
    /// </summary>
    static InputField() => StaticReset.Register(() => { _focused = null; _caretClock = 0f; });

    public Text? textComponent;
    public Graphic? placeholder;
    /// <summary>
    /// Zero or less means no limit. Lowering it leaves the stored text alone until the next
    /// SetText.
    /// </summary>
    public int characterLimit;
    public LineType lineType = LineType.SingleLine;
    public CharacterValidation characterValidation = CharacterValidation.None;
    public char asteriskChar = '*';
    public bool readOnly;
    public OnChangeEvent onValueChanged = new();
    public SubmitEvent onEndEdit = new();
    public SubmitEvent onSubmit = new();
    public OnValidateInput? onValidateInput;

    protected internal override void OnClonedRemap(Func<object, object> remap)
    {
        onValueChanged = onValueChanged.CloneFor<OnChangeEvent>(remap);
        onEndEdit = onEndEdit.CloneFor<SubmitEvent>(remap);
        onSubmit = onSubmit.CloneFor<SubmitEvent>(remap);
    }

    /// <summary>The text of the focused field (the host draws a caret after it).</summary>
    /// <summary>True while some text field has the keyboard (key shortcuts stay quiet then).</summary>
    public static bool anyFocused => _focused is not null && !_focused.destroyed;

    internal static Text? focusedText => _focused is not null && !_focused.destroyed ? _focused.textComponent : null;
    /// <summary>
    /// The caret shows for the first 0.55 of each whole unit of the clock: at 2.3 it is visible, at
    /// 2.7 hidden.
    /// </summary>
    internal static bool CaretVisible => _caretClock % 1f < 0.55f;
    internal static void TickCaret(float dt) => _caretClock += dt;

    public bool isFocused => ReferenceEquals(_focused, this) && !destroyed;
    public bool multiLine => lineType != LineType.SingleLine;

    public ContentType contentType
    {
        get => _contentType;
        set
        {
            _contentType = value;
            // Overwrites characterValidation for every content type, Custom included, so a
            // hand-picked validation must be assigned after contentType. Text already stored is
            // not checked again.
            characterValidation = value switch
            {
                ContentType.IntegerNumber or ContentType.Pin => CharacterValidation.Integer,
                ContentType.DecimalNumber => CharacterValidation.Decimal,
                ContentType.Alphanumeric => CharacterValidation.Alphanumeric,
                ContentType.Name => CharacterValidation.Name,
                ContentType.EmailAddress => CharacterValidation.EmailAddress,
                _ => CharacterValidation.None,
            };
            if (value != ContentType.Custom && value != ContentType.Standard && value != ContentType.Autocorrected && value != ContentType.Password) lineType = LineType.SingleLine;
            UpdateLabel();
        }
    }

    public string text
    {
        get => _text;
        set => SetText(value, true);
    }

    public void SetTextWithoutNotify(string value) => SetText(value, false);

    /// <summary>
    /// Null becomes an empty string and text over the limit loses its end: with a limit of 3,
    /// "abcd" is stored as "abc".
    /// </summary>
    private void SetText(string? value, bool notify)
    {
        value ??= "";
        if (characterLimit > 0 && value.Length > characterLimit) value = value[..characterLimit];
        // Compared after the cut, so an assignment that changes nothing raises no event, and a
        // listener that writes the same text back does not loop.
        if (value == _text) { UpdateLabel(); return; }
        _text = value;
        UpdateLabel();
        // Raised last, so listeners already find the new text and label.
        if (notify) onValueChanged.Invoke(_text);
    }

    protected internal override void EngineEnable()
    {
        base.EngineEnable();
        UpdateLabel();
    }

    protected internal override void EngineDisable()
    {
        // Ends the edit first, so a field switched off while typing still reports its text through
        // onEndEdit.
        if (isFocused) DeactivateInputField();
        base.EngineDisable();
    }

    private void UpdateLabel()
    {
        // A password is masked only in the label, one asteriskChar per character; _text keeps what
        // was typed.
        if (textComponent is not null && !textComponent.destroyed)
            textComponent.text = _contentType == ContentType.Password ? new string(asteriskChar, _text.Length) : _text;
        if (placeholder is not null && !placeholder.destroyed)
            placeholder.enabled = _text.Length == 0;
    }

    public void ActivateInputField()
    {
        if (!IsActive() || !IsInteractable() || readOnly) return;
        // The previous field ends its edit before the focus moves, so its onEndEdit comes first. A
        // destroyed one is replaced without an event.
        if (_focused is not null && !ReferenceEquals(_focused, this) && !_focused.destroyed) _focused.DeactivateInputField();
        _focused = this;
        // Restarting the clock makes the caret visible at once.
        _caretClock = 0f;
    }

    public void DeactivateInputField()
    {
        // Only the focus holder gets past here, so repeated calls, such as a deselect after
        // Return, raise onEndEdit once per edit.
        if (!ReferenceEquals(_focused, this)) return;
        // Cleared before the event, so listeners see the field as unfocused and may call back into
        // it.
        _focused = null;
        onEndEdit.Invoke(_text);
    }

    public virtual void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.button != PointerEventData.InputButton.Left) return;
        ActivateInputField();
    }

    public override void OnDeselect(BaseEventData eventData)
    {
        DeactivateInputField();
        base.OnDeselect(eventData);
    }

    protected override void Update()
    {
        if (!isFocused) return;
        // Escape keeps the text as typed, with no rollback, and drops the characters that arrived
        // in the same update.
        if (Input.GetKeyDown(KeyCode.Escape)) { DeactivateInputField(); return; }
        var typed = Input.inputString;
        if (string.IsNullOrEmpty(typed)) return;
        foreach (char ch in typed)
        {
            // A listener called for an earlier character may have ended the edit; the rest of the
            // input is then dropped.
            if (!isFocused) return;
            if (ch == '\b')
            {
                if (_text.Length > 0) SetText(_text[..^1], true);
                continue;
            }
            if (ch is '\n' or '\r')
            {
                // A new line passes through Append like any character, so the limit and validation
                // can refuse it. The other two line types submit, with onSubmit raised before
                // onEndEdit.
                if (lineType == LineType.MultiLineNewline) { Append('\n'); continue; }
                onSubmit.Invoke(_text);
                DeactivateInputField();
                return;
            }
            // Drops remaining control characters, such as tab.
            if (ch < ' ') continue;
            Append(ch);
        }
    }

    private void Append(char ch)
    {
        if (readOnly) return;
        if (characterLimit > 0 && _text.Length >= characterLimit) return;
        // The callback replaces Validate entirely. It gets the end of the text as the index and
        // may return a different character, or '\0' to refuse.
        char c = onValidateInput is not null ? onValidateInput(_text, _text.Length, ch) : Validate(_text, ch);
        if (c == '\0') return;
        SetText(_text + c, true);
    }

    /// <summary>The character as the content type accepts it, or '\0' when refused.</summary>
    protected char Validate(string current, char ch)
    {
        // Judges one character against the text before it, assuming it is added at the end.
        switch (characterValidation)
        {
            case CharacterValidation.Integer:
                if (char.IsAsciiDigit(ch)) return ch;
                // IntegerNumber and Pin share this validation; only the content type tells them
                // apart, and Pin takes no minus sign.
                return ch == '-' && current.Length == 0 && _contentType != ContentType.Pin ? ch : '\0';
            case CharacterValidation.Decimal:
                if (char.IsAsciiDigit(ch)) return ch;
                if (ch == '-' && current.Length == 0) return ch;
                return ch == '.' && !current.Contains('.') ? ch : '\0';
            case CharacterValidation.Alphanumeric:
                return char.IsAsciiLetterOrDigit(ch) ? ch : '\0';
            case CharacterValidation.Name:
                // Letters are recased by position: "anna mcDonald" becomes "Anna Mcdonald".
                if (char.IsLetter(ch))
                    return current.Length == 0 || current[^1] == ' ' ? char.ToUpperInvariant(ch) : char.ToLowerInvariant(ch);
                // Refuses a leading space and a second space in a row; the apostrophe below is
                // allowed once and not first.
                if (ch == ' ' && current.Length > 0 && current[^1] != ' ') return ch;
                return ch == '\'' && current.Length > 0 && !current.Contains('\'') ? ch : '\0';
            case CharacterValidation.EmailAddress:
                if (char.IsAsciiLetterOrDigit(ch)) return ch;
                // Limits the characters and allows a single '@', but does not check that the whole
                // is a complete address.
                if (ch == '@' && !current.Contains('@')) return ch;
                return "!#$%&'*+-/=?^_`{|}~.".IndexOf(ch) >= 0 ? ch : '\0';
            default:
                return ch;
        }
    }
}
