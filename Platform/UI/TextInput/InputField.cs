using System.Globalization;
using System.Numerics;
using System.Text;
using Platform.Engine;
using Platform.Input;
using Platform.Services;
using Platform.UI.Drawing;
using Platform.UI.Events;
using Platform.UI.Layout;
using Platform.UI.Widgets;

namespace Platform.UI.TextInput;

// Platform.Text is a namespace too; here Text is the label widget.
using Text = Platform.UI.Widgets.Text;

/// <summary>
/// A one-line text entry. Pressing it raises <see cref="OnTap"/> and then gives it the keyboard; while it has
/// the keyboard, typed characters go in at the caret (up to <see cref="CharacterLimit"/>, 0 for none, and as
/// <see cref="ContentType"/> allows), Backspace and Delete remove, Left/Right/Home/End move the caret, Ctrl+A
/// selects everything (what is typed or pasted next replaces it, Backspace removes it), Ctrl+V pastes the
/// clipboard, Enter submits (<see cref="OnSubmit"/>, then the edit ends) and Escape ends the edit; pressing
/// elsewhere ends it too (<see cref="OnEndEdit"/>). Every key press of a frame is taken, in order, so a fast
/// series of presses loses none. The caret moves and deletes by text elements (what a reader sees as one
/// character: an emoji, a letter with its marks), never splitting one, and the limit counts them too. The text
/// shows literally in <see cref="TextComponent"/>, scrolled sideways to keep the caret in view when it is
/// wider than the field; the <see cref="Placeholder"/> shows while it is empty, the <see cref="Caret"/>
/// graphic (a child of the text) blinks at the caret, and <see cref="SelectionHighlight"/> (also a child of
/// the text) covers the selection.
/// </summary>
public sealed class InputField : Selectable, IKeyboardFocusHandler
{
    const float CaretWidth = 2f;

    string text = "";
    int caret;

    /// <summary>The other end of the selection (a UTF-16 index), or -1 when nothing is selected.</summary>
    int anchor = -1;

    bool focused;
    double blinkStart;
    (string Display, int Caret, int Anchor, TextStyle Style) measureKey;
    float textWidth;
    float caretX;
    float anchorX;
    float lineHeight;
    float scroll;

    public Text? TextComponent { get; set; }

    public Graphic? Placeholder { get; set; }

    public Graphic? Caret { get; set; }

    public Graphic? SelectionHighlight { get; set; }

    /// <summary>The most text elements the field takes; 0 for no limit.</summary>
    public int CharacterLimit { get; set; }

    public InputContentType ContentType { get; set; }

    /// <summary>Seconds of one blink (on for the first half).</summary>
    public float CaretBlinkPeriod { get; set; } = 1f;

    public string Text { get => text; set => SetText(value, true); }

    public bool IsFocused => focused;

    /// <summary>The caret as a UTF-16 index into <see cref="Text"/>, always at the start of a text element.</summary>
    public int CaretPosition
    {
        get => caret;
        set
        {
            caret = Boundary(Math.Clamp(value, 0, text.Length));
            anchor = -1;
            blinkStart = Clock.UnscaledTime;
        }
    }

    /// <summary>The selected part of the text ("" when nothing is selected).</summary>
    public string SelectedText => HasSelection ? text[SelectionStart..SelectionEnd] : "";

    bool HasSelection => anchor >= 0 && anchor != caret;
    int SelectionStart => Math.Min(anchor, caret);
    int SelectionEnd => Math.Max(anchor, caret);

    /// <summary>What the field shows: the text, or a star for each character of a password.</summary>
    public string DisplayText => Display(text.Length);

    /// <summary>How far the text is scrolled to the left to keep the caret in view, in canvas units.</summary>
    public float ScrollOffset => scroll;

    public UiValueEvent<string> OnValueChanged { get; private set; } = new();

    public UiValueEvent<string> OnEndEdit { get; private set; } = new();

    public UiValueEvent<string> OnSubmit { get; private set; } = new();

    /// <summary>The field was pressed; raised before it takes the keyboard.</summary>
    public UiEvent OnTap { get; private set; } = new();

    public void SetTextWithoutNotify(string value) => SetText(value, false);

    /// <summary>Gives the field the keyboard, as a press would.</summary>
    public void Activate() => EventSystem.Current?.SetFocus(Owner);

    public void Deactivate()
    {
        if (EventSystem.Current is { } es && es.Focused == Owner) es.SetFocus(null);
    }

    /// <summary>Selects the whole text (Ctrl+A); the caret goes to its end.</summary>
    public void SelectAll()
    {
        caret = text.Length;
        anchor = text.Length > 0 ? 0 : -1;
        blinkStart = Clock.UnscaledTime;
    }

    public override void OnPointerDown(PointerEventData pointer)
    {
        base.OnPointerDown(pointer);
        if (IsInteractable) OnTap.Invoke();
    }

    public void OnFocusGained()
    {
        if (!IsActiveAndEnabled || !IsInteractable) return;
        focused = true;
        CaretPosition = text.Length;
        Show();
    }

    public void OnFocusLost()
    {
        if (!focused) return;
        focused = false;
        anchor = -1;
        Show();
        OnEndEdit.Invoke(text);
    }

    public void OnFocusedUpdate()
    {
        if (!focused) return;
        var before = text;
        if (InputState.TypedText.Length > 0) Insert(InputState.TypedText);
        var control = InputState.IsKeyHeld("Control");
        foreach (var key in InputState.KeyPresses)
        {
            switch (key)
            {
                case "Backspace": RemoveBeforeCaret(); break;
                case "Delete": RemoveAfterCaret(); break;
                case "Left": CaretPosition = HasSelection ? SelectionStart : PreviousBoundary(caret); break;
                case "Right": CaretPosition = HasSelection ? SelectionEnd : NextBoundary(caret); break;
                case "Home": CaretPosition = 0; break;
                case "End": CaretPosition = text.Length; break;
                case "A" when control: SelectAll(); break;
                case "V" when control: Insert(PastedLine(ServiceRegistry.Clipboard.GetText())); break;
                case "Enter":
                    Changed(before);
                    OnSubmit.Invoke(text);
                    Deactivate();
                    return;
                case "Escape":
                    Changed(before);
                    Deactivate();
                    return;
            }
        }
        Changed(before);
    }

    void Changed(string before)
    {
        Show();
        if (text != before) OnValueChanged.Invoke(text);
    }

    /// <summary>Puts text in at the caret (over the selection), keeping to the content type and the limit.</summary>
    void Insert(string typed)
    {
        var accepted = new StringBuilder(typed.Length);
        var at = HasSelection ? SelectionStart : caret;
        var rest = HasSelection ? text.Remove(SelectionStart, SelectionEnd - SelectionStart) : text;
        foreach (var rune in typed.EnumerateRunes())
            if (!Rune.IsControl(rune) && Accepts(rune, at + accepted.Length, rest)) accepted.Append(rune.ToString());
        if (accepted.Length == 0) return;
        DeleteSelection();
        var added = accepted.ToString();
        if (CharacterLimit > 0)
        {
            // Drop whole text elements from the end of the new text until the result keeps to the limit (a
            // mark that joins the element before the caret adds none, so it still goes in).
            var starts = StringInfo.ParseCombiningCharacters(added);
            var take = added.Length;
            for (var n = starts.Length - 1; n >= 0 && Length(text.Insert(caret, added[..take])) > CharacterLimit; n--) take = starts[n];
            added = added[..take];
        }
        if (added.Length == 0) return;
        text = text.Insert(caret, added);
        CaretPosition = caret + added.Length;
    }

    /// <summary>Whether the content type takes the character at <paramref name="at"/> of <paramref name="rest"/> (the text without the selection).</summary>
    bool Accepts(Rune rune, int at, string rest)
    {
        if (ContentType != InputContentType.Integer) return true;
        if (rune.Value is >= '0' and <= '9') return true;
        return rune.Value == '-' && at == 0 && !rest.StartsWith('-');
    }

    void RemoveBeforeCaret()
    {
        if (DeleteSelection() || caret == 0) return;
        var start = PreviousBoundary(caret);
        text = text.Remove(start, caret - start);
        CaretPosition = start;
    }

    void RemoveAfterCaret()
    {
        if (DeleteSelection() || caret >= text.Length) return;
        text = text.Remove(caret, NextBoundary(caret) - caret);
        CaretPosition = caret;
    }

    bool DeleteSelection()
    {
        if (!HasSelection)
        {
            anchor = -1;
            return false;
        }
        var start = SelectionStart;
        text = text.Remove(start, SelectionEnd - start);
        CaretPosition = start;
        return true;
    }

    /// <summary>A pasted text as one line: its ends trimmed, line breaks and tabs inside it as spaces.</summary>
    static string PastedLine(string pasted)
    {
        var line = new StringBuilder(pasted.Length);
        foreach (var c in pasted.Trim())
            line.Append(c is '\r' or '\n' or '\t' ? ' ' : c);
        return line.ToString();
    }

    static int Length(string s) => new StringInfo(s).LengthInTextElements;

    int PreviousBoundary(int index)
    {
        var last = 0;
        foreach (var start in StringInfo.ParseCombiningCharacters(text))
        {
            if (start >= index) break;
            last = start;
        }
        return last;
    }

    int NextBoundary(int index)
    {
        foreach (var start in StringInfo.ParseCombiningCharacters(text))
            if (start > index) return start;
        return text.Length;
    }

    /// <summary>The start of the text element that holds <paramref name="index"/> (or the end of the text).</summary>
    int Boundary(int index)
    {
        if (index >= text.Length) return text.Length;
        var boundary = 0;
        foreach (var start in StringInfo.ParseCombiningCharacters(text))
        {
            if (start > index) break;
            boundary = start;
        }
        return boundary;
    }

    /// <summary>What the field shows of the text up to a UTF-16 index.</summary>
    string Display(int upTo) => ContentType == InputContentType.Password ? new string('*', Length(text[..upTo])) : text[..upTo];

    void SetText(string? value, bool notify)
    {
        value ??= "";
        if (CharacterLimit > 0 && Length(value) > CharacterLimit)
            value = value[..StringInfo.ParseCombiningCharacters(value)[CharacterLimit]];
        if (value == text) return;
        text = value;
        caret = Boundary(Math.Min(caret, text.Length));
        anchor = -1;
        Show();
        if (notify) OnValueChanged.Invoke(text);
    }

    void Show()
    {
        if (TextComponent != null)
        {
            TextComponent.RichText = false;
            TextComponent.Content = DisplayText;
        }
        if (Placeholder != null) Placeholder.Enabled = text.Length == 0;
    }

    protected override void OnEnabled() => Show();

    protected override void OnDisabled()
    {
        base.OnDisabled();
        Deactivate();
    }

    protected override void OnLateUpdate()
    {
        base.OnLateUpdate();
        if (TextComponent == null) return;
        Measure(TextComponent);
        ScrollToCaret(TextComponent);
        if (Caret != null)
        {
            var on = focused && !HasSelection && (Clock.UnscaledTime - blinkStart) % CaretBlinkPeriod < CaretBlinkPeriod / 2;
            Caret.Enabled = on;
            if (on) Caret.RectTransform.Place(new Vector2(0, 1), new Vector2(TextX(TextComponent, caretX), -Top(TextComponent)), new Vector2(CaretWidth, lineHeight));
        }
        if (SelectionHighlight != null)
        {
            var shown = focused && HasSelection;
            SelectionHighlight.Enabled = shown;
            if (shown)
            {
                var (from, to) = (Math.Min(caretX, anchorX), Math.Max(caretX, anchorX));
                SelectionHighlight.RectTransform.Place(new Vector2(0, 1), new Vector2(TextX(TextComponent, from), -Top(TextComponent)), new Vector2(to - from, lineHeight));
            }
        }
    }

    // The measures behind the caret, the selection and the scroll are taken again only when the text, the
    // caret, the selection or the style change.
    void Measure(Text label)
    {
        var display = DisplayText;
        var key = (display, caret, anchor, label.Style);
        if (key == measureKey) return;
        measureKey = key;
        var renderer = Widgets.Text.Renderer;
        textWidth = renderer.Measure(display, label.Style, 0).X;
        caretX = renderer.Measure(Display(caret), label.Style, 0).X;
        anchorX = HasSelection ? renderer.Measure(Display(anchor), label.Style, 0).X : caretX;
        lineHeight = renderer.Measure("A", label.Style, 0).Y;
    }

    /// <summary>
    /// A text wider than the field slides left so that the caret stays in view (with its width to spare); the
    /// text is moved, not cut, and the field's mask clips it. The label then grows to the text's whole width,
    /// so that it always covers the part of the field the text shows in (a label slid wholly out of the mask
    /// would not be drawn at all). A text that fits stands where its alignment puts it.
    /// </summary>
    void ScrollToCaret(Text label)
    {
        var view = (label.Transform.Parent as RectTransform)?.Rect.Width ?? label.RectTransform.Rect.Width;
        var overflow = Math.Max(0, textWidth + CaretWidth - view);
        if (overflow == 0) scroll = 0;
        else
        {
            if (caretX - scroll > view - CaretWidth) scroll = caretX - view + CaretWidth;
            if (caretX - scroll < 0) scroll = caretX;
            scroll = Math.Clamp(scroll, 0, overflow);
        }
        var rt = label.RectTransform;
        if (rt.OffsetMin.X == -scroll && rt.OffsetMax.X == overflow - scroll) return;
        rt.OffsetMin = new Vector2(-scroll, rt.OffsetMin.Y);
        rt.OffsetMax = new Vector2(overflow - scroll, rt.OffsetMax.Y);
    }

    /// <summary>Where a point of the text, measured from its start, lies across the label.</summary>
    float TextX(Text label, float x) => x + (label.RectTransform.Size.X - textWidth) * label.Alignment.Horizontal();

    float Top(Text label) => (label.RectTransform.Size.Y - lineHeight) * label.Alignment.Vertical();

    protected override void OnCloned(Behaviour original)
    {
        base.OnCloned(original);
        focused = false;
        OnValueChanged = new UiValueEvent<string>();
        OnEndEdit = new UiValueEvent<string>();
        OnSubmit = new UiValueEvent<string>();
        OnTap = new UiEvent();
    }
}
