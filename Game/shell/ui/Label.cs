using Platform.Engine;
using Platform.UI.Widgets;

namespace Game.shell.ui;

/// <summary>The text of a scene object's text component, for code that holds the object rather than its text
/// (tests that walk a window's tree; windows that still find their lines by path, until they hold their parts).</summary>
public static class Label
{
    public static void Set(SceneObject? target, string text)
    {
        if (target?.GetBehaviour<Text>() is { } label) label.Content = text;
    }

    public static string Get(SceneObject? target) => target?.GetBehaviour<Text>()?.Content ?? "";
}
