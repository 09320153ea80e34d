using Platform.Rendering;

namespace Platform.UI.Widgets;

/// <summary>One choice of a dropdown: its text, an optional picture, and any object the game hangs on it.</summary>
public sealed class DropdownOption(string text = "", Sprite? sprite = null, object? data = null)
{
    public string Text { get; set; } = text;

    public Sprite? Sprite { get; set; } = sprite;

    public object? Data { get; set; } = data;
}
