using System.Numerics;
using Platform.Engine;
using Platform.Input;

namespace Platform.UI;

/// <summary>
/// A one-line text entry. Pressing it raises <see cref="OnTap"/> and then gives it the keyboard; while it has
/// the keyboard, typed characters go in at the caret (up to <see cref="CharacterLimit"/>, 0 for none, and as
/// <see cref="ContentType"/> allows), Backspace and Delete remove, Left/Right/Home/End move the caret, Enter
/// submits (<see cref="OnSubmit"/>, then the edit ends) and Escape ends the edit; pressing elsewhere ends it
/// too (<see cref="OnEndEdit"/>). The text shows literally in <see cref="TextComponent"/>, the
/// <see cref="Placeholder"/> while it is empty, and the <see cref="Caret"/> graphic (a child of the text)
/// blinks at the caret.
/// </summary>
public sealed class InputField : Selectable, IKeyboardFocusHandler
{
    string text = "";
    int caret;
    bool focused;
    double blinkStart;
    (string Display, int Caret, TextStyle Style) caretKey;
    float textWidth;
    float caretX;
    float lineHeight;

    public Text? TextComponent { get; set; }

    public Graphic? Placeholder { get; set; }

    public Graphic? Caret { get; set; }

    public int CharacterLimit { get; set; }

    public InputContentType ContentType { get; set; }

    /// <summary>Seconds of one blink (on for the first half).</summary>
    public float CaretBlinkPeriod { get; set; } = 1f;

    public string Text { get => text; set => SetText(value, true); }

    public bool IsFocused => focused;

    public int CaretPosition
    {
        get => caret;
        set
        {
            caret = Math.Clamp(value, 0, text.Length);
            blinkStart = Clock.UnscaledTime;
        }
    }

    /// <summary>What the field shows: the text, or as many stars for a password.</summary>
    public string DisplayText => ContentType == InputContentType.Password ? new string('*', text.Length) : text;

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
        Show();
        OnEndEdit.Invoke(text);
    }

    public void OnFocusedUpdate()
    {
        if (!focused) return;
        var edited = false;
        foreach (var ch in InputState.TypedText)
            if (!char.IsControl(ch) && Accepts(ch))
            {
                text = text.Insert(caret, ch.ToString());
                caret++;
                edited = true;
            }
        if (InputState.KeyWentDown("Backspace") && caret > 0)
        {
            text = text.Remove(--caret, 1);
            edited = true;
        }
        if (InputState.KeyWentDown("Delete") && caret < text.Length)
        {
            text = text.Remove(caret, 1);
            edited = true;
        }
        if (InputState.KeyWentDown("Left")) CaretPosition = caret - 1;
        if (InputState.KeyWentDown("Right")) CaretPosition = caret + 1;
        if (InputState.KeyWentDown("Home")) CaretPosition = 0;
        if (InputState.KeyWentDown("End")) CaretPosition = text.Length;
        if (edited)
        {
            CaretPosition = caret;
            Show();
            OnValueChanged.Invoke(text);
        }
        if (InputState.KeyWentDown("Enter"))
        {
            OnSubmit.Invoke(text);
            Deactivate();
        }
        else if (InputState.KeyWentDown("Escape")) Deactivate();
    }

    bool Accepts(char ch)
    {
        if (CharacterLimit > 0 && text.Length >= CharacterLimit) return false;
        if (ContentType != InputContentType.Integer) return true;
        return char.IsAsciiDigit(ch) || (ch == '-' && caret == 0 && !text.StartsWith('-'));
    }

    void SetText(string? value, bool notify)
    {
        value ??= "";
        if (CharacterLimit > 0 && value.Length > CharacterLimit) value = value[..CharacterLimit];
        if (value == text) return;
        text = value;
        caret = Math.Min(caret, text.Length);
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
        if (Caret == null) return;
        var on = focused && TextComponent != null && (Clock.UnscaledTime - blinkStart) % CaretBlinkPeriod < CaretBlinkPeriod / 2;
        Caret.Enabled = on;
        if (on) PlaceCaret(Caret, TextComponent!);
    }

    // The measures behind the caret's place are taken again only when the text, the caret or the style change.
    void PlaceCaret(Graphic caretGraphic, Text label)
    {
        var display = DisplayText;
        var key = (display, caret, label.Style);
        if (key != caretKey)
        {
            caretKey = key;
            var renderer = UI.Text.Renderer;
            textWidth = renderer.Measure(display, label.Style, 0).X;
            caretX = renderer.Measure(display[..caret], label.Style, 0).X;
            lineHeight = renderer.Measure("A", label.Style, 0).Y;
        }
        var size = label.RectTransform.Size;
        var x = caretX + (size.X - textWidth) * label.Alignment.Horizontal();
        var top = (size.Y - lineHeight) * label.Alignment.Vertical();
        caretGraphic.RectTransform.Place(new Vector2(0, 1), new Vector2(x, -top), new Vector2(2, lineHeight));
    }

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
