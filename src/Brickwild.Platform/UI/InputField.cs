using System.Numerics;
using Brickwild.Platform.Input;
using Brickwild.Platform.Rendering;

namespace Brickwild.Platform.UI;

public enum CharacterValidation { None, Integer, Decimal, Alphanumeric, Name }

public enum LineType { SingleLine, MultiLine }

/// <summary>
/// A text field: click to focus and place the caret, drag or shift-click to select, type to replace the
/// selection. A character limit and a character filter bound what can be typed; Return submits a single-line
/// field (a multi-line one takes a line break). The text shows in <see cref="TextComponent"/>, the hint in
/// <see cref="Placeholder"/> while the text is empty.
/// </summary>
public sealed partial class InputField : Selectable, IKeyboardTarget, IDragTarget
{
    string _value = "";
    readonly List<Action<string>> _onValueChanged = new(), _onEndEdit = new(), _onSubmit = new();

    public Text? TextComponent;
    public Graphic? Placeholder;
    /// <summary>Most characters the text may hold; 0 for no limit.</summary>
    public int CharacterLimit;
    public CharacterValidation CharacterValidation;
    /// <summary>A further filter: characters for which it answers false are not taken.</summary>
    public Func<char, bool>? AllowedCharacter;
    public LineType LineType;
    public Color CaretColor = new(0.1f, 0.1f, 0.1f);
    public Color SelectionColor = new(0.65f, 0.8f, 1f, 0.75f);

    public UIEvent<string> OnValueChanged => new(_onValueChanged, $"{Name}.OnValueChanged");
    public UIEvent<string> OnEndEdit => new(_onEndEdit, $"{Name}.OnEndEdit");
    public UIEvent<string> OnSubmit => new(_onSubmit, $"{Name}.OnSubmit");

    public bool IsFocused { get; private set; }
    public int CaretPosition { get; private set; }
    public int SelectionAnchor { get; private set; }
    public int SelectionStart => Math.Min(CaretPosition, SelectionAnchor);
    public int SelectionEnd => Math.Max(CaretPosition, SelectionAnchor);
    public string SelectedText => _value[SelectionStart..SelectionEnd];

    CaretGraphic? _caret;

    // A copied field arrives holding its source's caret; it makes its own.
    internal CaretGraphic Caret => _caret != null && _caret.Field == this ? _caret : _caret = new CaretGraphic(this);

    /// <summary>The text. Setting it applies the limit and the filter and reports a change.</summary>
    public string Value
    {
        get => _value;
        set => SetValue(value, notify: true);
    }

    public void SetValueWithoutNotify(string value) => SetValue(value, notify: false);

    void SetValue(string? value, bool notify)
    {
        string clean = Sanitise(value ?? "");
        if (clean == _value) return;
        _value = clean;
        CaretPosition = Math.Min(CaretPosition, _value.Length);
        SelectionAnchor = Math.Min(SelectionAnchor, _value.Length);
        ShowText();
        if (notify) OnValueChanged.Invoke(_value);
    }

    string Sanitise(string s)
    {
        var sb = new System.Text.StringBuilder(s.Length);
        foreach (char c in s)
        {
            if (CharacterLimit > 0 && sb.Length >= CharacterLimit) break;
            if (Accepts(sb.ToString(), sb.Length, c)) sb.Append(c);
        }
        return sb.ToString();
    }

    bool Accepts(string text, int index, char c)
    {
        if (c == '\n') { if (LineType != LineType.MultiLine) return false; }
        else if (char.IsControl(c)) return false;
        if (AllowedCharacter != null && !AllowedCharacter(c)) return false;
        return CharacterValidation switch
        {
            CharacterValidation.Integer => char.IsAsciiDigit(c) || (c == '-' && index == 0 && !text.Contains('-')),
            CharacterValidation.Decimal => char.IsAsciiDigit(c) || (c == '-' && index == 0 && !text.Contains('-'))
                || (c == '.' && !text.Contains('.')),
            CharacterValidation.Alphanumeric => char.IsAsciiLetterOrDigit(c),
            CharacterValidation.Name => char.IsLetter(c) || c == ' ' || c == '\'',
            _ => true,
        };
    }

    /// <summary>Types text at the caret as if from the keyboard (replacing the selection).</summary>
    public void Type(string typed)
    {
        bool changed = false;
        foreach (char c in typed)
            changed |= InsertChar(c);
        if (changed) OnValueChanged.Invoke(_value);
    }

    bool InsertChar(char c)
    {
        int s = SelectionStart, e = SelectionEnd;
        string before = _value[..s], after = _value[e..];
        if (!Accepts(before + after, s, c)) return false;
        if (CharacterLimit > 0 && before.Length + after.Length >= CharacterLimit) return false;
        _value = before + c + after;
        CaretPosition = SelectionAnchor = s + 1;
        ShowText();
        return true;
    }

    void DeleteRange(int start, int end)
    {
        if (end <= start) return;
        _value = _value[..start] + _value[end..];
        CaretPosition = SelectionAnchor = start;
        ShowText();
        OnValueChanged.Invoke(_value);
    }

    public void SelectAll()
    {
        SelectionAnchor = 0;
        CaretPosition = _value.Length;
    }

    public void MoveCaret(int position, bool extendSelection = false)
    {
        CaretPosition = Math.Clamp(position, 0, _value.Length);
        if (!extendSelection) SelectionAnchor = CaretPosition;
    }

    /// <summary>Takes the keyboard (as a click on it would).</summary>
    public void Focus() => UISystem.Select(this);

    void ShowText()
    {
        if (TextComponent != null)
        {
            TextComponent.RichText = false;
            TextComponent.Value = _value;
            if (LineType == LineType.SingleLine) TextComponent.Wrap = false;
        }
        if (Placeholder != null) Placeholder.Enabled = _value.Length == 0;
    }

    protected override void OnFirstFrame() => ShowText();

    protected override void OnLateUpdate()
    {
        base.OnLateUpdate();
        ShowText();
        KeepCaretInView();
    }

    protected override void OnDisabled()
    {
        if (IsFocused) UISystem.Select(null);
        base.OnDisabled();
    }

    // Keyboard

    public bool CanTakeKeyboard => Interactable;

    public void OnSelect()
    {
        IsFocused = true;
        _blinkStart = Time.RealTime;
    }

    public void OnDeselect()
    {
        if (!IsFocused) return;
        IsFocused = false;
        SelectionAnchor = CaretPosition;
        OnEndEdit.Invoke(_value);
    }

    // Some backends report Backspace and Return as typed "\b" and "\n" as well as keys; once a field has seen
    // them as text it takes them only from there, so one press never acts twice.
    bool _backspaceAsText, _returnAsText;

    public void OnKeyboard(InputState input)
    {
        if (!IsFocused || !Interactable) return;
        bool shift = input.GetKey(Key.LeftShift) || input.GetKey(Key.RightShift);
        var typed = input.TypedText;
        _backspaceAsText |= typed.Contains('\b');
        _returnAsText |= typed.Contains('\n') || typed.Contains('\r');
        foreach (char c in typed)
        {
            if (!IsFocused) break;
            if (c == '\b') Backspace();
            else if (c is '\n' or '\r') Return();
            else Type(c.ToString());
        }
        if (!_backspaceAsText && Repeats(input, Key.Backspace)) Backspace();
        if (Repeats(input, Key.Delete))
        {
            if (SelectionEnd > SelectionStart) DeleteRange(SelectionStart, SelectionEnd);
            else if (CaretPosition < _value.Length) DeleteRange(CaretPosition, CaretPosition + 1);
        }
        if (Repeats(input, Key.LeftArrow))
            MoveCaret(!shift && SelectionEnd > SelectionStart ? SelectionStart : CaretPosition - 1, shift);
        if (Repeats(input, Key.RightArrow))
            MoveCaret(!shift && SelectionEnd > SelectionStart ? SelectionEnd : CaretPosition + 1, shift);
        if (input.GetKeyDown(Key.Home)) MoveCaret(0, shift);
        if (input.GetKeyDown(Key.End)) MoveCaret(_value.Length, shift);
        if (!_returnAsText && input.GetKeyDown(Key.Return)) Return();
        if (input.GetKeyDown(Key.Escape)) UISystem.Select(null);
        if (input.GetKeyDown(Key.Backspace) || input.GetKeyDown(Key.Delete) || typed.Length > 0) _blinkStart = Time.RealTime;
    }

    void Backspace()
    {
        if (SelectionEnd > SelectionStart) DeleteRange(SelectionStart, SelectionEnd);
        else if (CaretPosition > 0) DeleteRange(CaretPosition - 1, CaretPosition);
    }

    void Return()
    {
        if (!IsFocused) return;
        if (LineType == LineType.MultiLine) Type("\n");
        else
        {
            OnSubmit.Invoke(_value);
            UISystem.Select(null);
        }
    }

    readonly Dictionary<Key, double> _repeatAt = new();

    /// <summary>Down this frame, or held long enough to repeat.</summary>
    bool Repeats(InputState input, Key k)
    {
        double now = Time.RealTime;
        if (input.GetKeyDown(k)) { _repeatAt[k] = now + 0.45; return true; }
        if (!input.GetKey(k) || !_repeatAt.TryGetValue(k, out var at) || now < at) return false;
        _repeatAt[k] = now + 0.04;
        return true;
    }

    // Pointer

    public override void OnPointerDown(PointerEvent e)
    {
        base.OnPointerDown(e);
        if (!Interactable) return;
        var input = Application.Current.TryGet<InputState>();
        bool shift = input != null && (input.GetKey(Key.LeftShift) || input.GetKey(Key.RightShift));
        MoveCaret(IndexAt(e.Position), shift && IsFocused);
        _blinkStart = Time.RealTime;
    }

    public void OnBeginDrag(PointerEvent e) { }

    public void OnDrag(PointerEvent e)
    {
        if (Interactable && IsFocused) MoveCaret(IndexAt(e.Position), extendSelection: true);
    }

    public void OnEndDrag(PointerEvent e) { }
}
