using System.Text;

namespace Tamborin.Engine;

/// <summary>
/// A one-line text entry. A click focuses it; typed characters (any script, CJK included, from the frame's typed
/// text) are inserted at the caret up to <see cref="characterLimit"/> characters (code points; 0 = no limit);
/// Backspace and Delete remove, arrows, Home and End move the caret. Enter submits (<see cref="onSubmit"/>, then
/// <see cref="onEndEdit"/>) and ends editing; Escape or focusing something else ends editing (<see cref="onEndEdit"/>).
/// </summary>
public class InputField : Selectable, IPointerClickHandler, ISelectHandler, IDeselectHandler, IUpdateSelectedHandler
{
    private readonly StringBuilder _edit = new();
    private string _text = string.Empty;
    private int _caret;
    private char _pendingHigh;
    private double _focusTime;

    /// <summary>Listeners called with the text after every change.</summary>
    public UiEvent<string> onValueChanged { get; private set; } = new();

    /// <summary>Listeners called with the text when editing ends (submit, Escape, focus moved).</summary>
    public UiEvent<string> onEndEdit { get; private set; } = new();

    /// <summary>Listeners called with the text when Enter is pressed.</summary>
    public UiEvent<string> onSubmit { get; private set; } = new();

    /// <summary>The label that shows the text.</summary>
    public Text? textComponent { get; set; }

    /// <summary>Shown while the text is empty.</summary>
    public Graphic? placeholder { get; set; }

    /// <summary>Maximum number of characters (code points); 0 for no limit.</summary>
    public int characterLimit { get; set; }

    /// <summary>What characters are accepted.</summary>
    public InputContentType contentType { get; set; } = InputContentType.Standard;

    /// <summary>Blink period of the caret in seconds (0 = steady).</summary>
    public float caretBlinkRate { get; set; } = 0.85f;

    /// <summary>True while being edited.</summary>
    public bool isFocused { get; private set; }

    /// <summary>The text; setting it applies the limit and the content type and notifies listeners when it changed.</summary>
    public string text
    {
        get => _text;
        set => SetText(value, notify: true);
    }

    /// <summary>Caret index in the text (UTF-16 units, never inside a surrogate pair).</summary>
    public int caretPosition
    {
        get => _caret;
        set => _caret = SnapCaret(Math.Clamp(value, 0, _text.Length));
    }

    /// <summary>Sets the text without calling listeners.</summary>
    public void SetTextWithoutNotify(string value) => SetText(value, notify: false);

    private void SetText(string? value, bool notify)
    {
        _edit.Clear();
        int count = 0;
        foreach (var rune in (value ?? string.Empty).EnumerateRunes())
        {
            if (!Accepts(rune, _edit.Length)) continue;
            if (characterLimit > 0 && count >= characterLimit) break;
            AppendRune(_edit, rune);
            count++;
        }
        var filtered = _edit.ToString();
        bool changed = filtered != _text;
        _text = filtered;
        _caret = Math.Min(_caret, _text.Length);
        if (isFocused) _caret = _text.Length;
        Refresh();
        if (changed && notify) onValueChanged.Invoke(_text);
    }

    /// <summary>Starts editing.</summary>
    public void ActivateInputField()
    {
        if (!IsActiveAndInteractable()) return;
        if (!ReferenceEquals(UiSystem.Current.currentSelectedGameObject, gameObject)) UiSystem.Current.SetSelectedGameObject(gameObject);
        else Focus();
    }

    /// <summary>Ends editing (listeners of <see cref="onEndEdit"/> are called).</summary>
    public void DeactivateInputField()
    {
        if (!isFocused) return;
        isFocused = false;
        _pendingHigh = '\0';
        if (Runtime.HasCurrent) UiSystem.Current.NoteTextEntryEnded();
        Refresh();
        onEndEdit.Invoke(_text);
        if (Runtime.HasCurrent && ReferenceEquals(UiSystem.Current.currentSelectedGameObject, gameObject)) UiSystem.Current.SetSelectedGameObject(null);
    }

    /// <inheritdoc />
    public override void OnPointerDown(PointerEventData eventData)
    {
        base.OnPointerDown(eventData);
        if (eventData.button == 0 && IsActiveAndInteractable()) ActivateInputField();
    }

    /// <inheritdoc />
    public void OnPointerClick(PointerEventData eventData)
    {
    }

    /// <inheritdoc />
    public void OnSelect() => Focus();

    /// <inheritdoc />
    public void OnDeselect() => DeactivateInputField();

    private void Focus()
    {
        if (isFocused || !IsActiveAndInteractable()) return;
        isFocused = true;
        _caret = _text.Length;
        _focusTime = Runtime.Current.Clock.UnscaledTime;
        Refresh();
    }

    /// <inheritdoc />
    public void OnUpdateSelected()
    {
        if (!isFocused) return;
        var input = Runtime.Current.Input;
        if (!IsInteractable()) { DeactivateInputField(); return; }
        // Held editing keys repeat as the system repeats them.
        if (input.GetKeyRepeat(KeyCode.Backspace)) DeleteBack();
        if (input.GetKeyRepeat(KeyCode.Delete)) DeleteForward();
        if (input.GetKeyRepeat(KeyCode.LeftArrow)) MoveCaret(-1);
        if (input.GetKeyRepeat(KeyCode.RightArrow)) MoveCaret(1);
        if (input.GetKeyDown(KeyCode.Home)) _caret = 0;
        if (input.GetKeyDown(KeyCode.End)) _caret = _text.Length;
        foreach (var c in input.InputString)
        {
            if (!isFocused) return;
            if (c == '\b') DeleteBack();
            else if (c is '\n' or '\r') Submit();
            else Insert(c);
        }
        if (!isFocused) return;
        if (input.GetKeyDown(KeyCode.Return) || input.GetKeyDown(KeyCode.KeypadEnter)) Submit();
        else if (input.GetKeyDown(KeyCode.Escape)) DeactivateInputField();
        Refresh();
    }

    private void Submit()
    {
        onSubmit.Invoke(_text);
        DeactivateInputField();
    }

    private void Insert(char c)
    {
        if (char.IsHighSurrogate(c)) { _pendingHigh = c; return; }
        Rune rune;
        if (char.IsLowSurrogate(c))
        {
            if (_pendingHigh == '\0') return;
            rune = new Rune(_pendingHigh, c);
            _pendingHigh = '\0';
        }
        else
        {
            _pendingHigh = '\0';
            if (!Rune.TryCreate(c, out rune)) return;
        }
        if (!Accepts(rune, _caret)) return;
        if (characterLimit > 0 && CountRunes(_text) >= characterLimit) return;
        var s = rune.ToString();
        _text = _text.Insert(_caret, s);
        _caret += s.Length;
        onValueChanged.Invoke(_text);
    }

    private void DeleteBack()
    {
        if (_caret == 0) return;
        int n = _caret >= 2 && char.IsLowSurrogate(_text[_caret - 1]) && char.IsHighSurrogate(_text[_caret - 2]) ? 2 : 1;
        _text = _text.Remove(_caret - n, n);
        _caret -= n;
        onValueChanged.Invoke(_text);
    }

    private void DeleteForward()
    {
        if (_caret >= _text.Length) return;
        int n = _caret + 1 < _text.Length && char.IsHighSurrogate(_text[_caret]) && char.IsLowSurrogate(_text[_caret + 1]) ? 2 : 1;
        _text = _text.Remove(_caret, n);
        onValueChanged.Invoke(_text);
    }

    private void MoveCaret(int dir)
    {
        int c = Math.Clamp(_caret + dir, 0, _text.Length);
        if (c > 0 && c < _text.Length && char.IsLowSurrogate(_text[c])) c += dir;
        _caret = Math.Clamp(c, 0, _text.Length);
    }

    private int SnapCaret(int c) => c > 0 && c < _text.Length && char.IsLowSurrogate(_text[c]) ? c - 1 : c;

    private bool Accepts(Rune r, int at)
    {
        if (Rune.IsControl(r)) return false;
        return contentType switch
        {
            InputContentType.Alphanumeric => Rune.IsLetterOrDigit(r),
            InputContentType.IntegerNumber => (r.Value >= '0' && r.Value <= '9') || (r.Value == '-' && at == 0),
            _ => true,
        };
    }

    private static int CountRunes(string s)
    {
        int n = 0;
        foreach (var _ in s.EnumerateRunes()) n++;
        return n;
    }

    private static void AppendRune(StringBuilder sb, Rune r)
    {
        Span<char> buf = stackalloc char[2];
        int len = r.EncodeToUtf16(buf);
        sb.Append(buf[..len]);
    }

    /// <summary>Keeps the caret blinking.</summary>
    protected override void Update()
    {
        base.Update();
        if (isFocused && textComponent is not null) textComponent.CaretIndex = CaretVisible() ? DisplayCaret() : -1;
    }

    private bool CaretVisible()
    {
        if (caretBlinkRate <= 0f) return true;
        var t = Runtime.Current.Clock.UnscaledTime - _focusTime;
        return t % caretBlinkRate < caretBlinkRate * 0.5f;
    }

    private void Refresh()
    {
        if (textComponent is not null)
        {
            textComponent.text = contentType == InputContentType.Password ? new string('*', CountRunes(_text)) : _text;
            textComponent.CaretIndex = isFocused && CaretVisible() ? DisplayCaret() : -1;
        }
        if (placeholder is not null) placeholder.enabled = _text.Length == 0;
    }

    private int DisplayCaret() => contentType == InputContentType.Password ? CountRunes(_text[.._caret]) : _caret;

    /// <summary>Ends editing when hidden.</summary>
    protected override void OnDisable()
    {
        if (isFocused) DeactivateInputField();
        base.OnDisable();
    }

    /// <summary>A copied field starts unfocused and without the original's code-added listeners.</summary>
    protected internal override void OnCloned()
    {
        base.OnCloned();
        onValueChanged = new UiEvent<string>();
        onEndEdit = new UiEvent<string>();
        onSubmit = new UiEvent<string>();
        isFocused = false;
    }
}
