using Platform.Rendering;

namespace Platform.UI.Widgets;

/// <summary>The tints a control lays over its target graphic in each state.</summary>
public readonly record struct ColorBlock(Color Normal, Color Pressed, Color Disabled)
{
    /// <summary>Pressed one shade darker; disabled in the look's grey.</summary>
    public static readonly ColorBlock Default = new(Color.White, new Color(0.82f, 0.82f, 0.82f), Color.Hex("#8C8C99"));
}
