using Game.shell.language;
using Platform.Engine;
using Platform.UI.Drawing;
using Platform.UI.Layout;
using Platform.UI.Widgets;

namespace Game.items;

/// <summary>
/// The frame the inventory and the storage window are built in: a holder over the canvas (the window's
/// object), the window with its translated title inside the given margins, its behaviour and its close
/// button. The shared tooltip, drag icon and pickers are built with it when the scene has none yet.
/// </summary>
public static class BagWindowLayout
{
    public const float Gap = 12;

    /// <summary>Inside a window: under the ribbon's band at the top, within the safe margins.</summary>
    public static readonly UiBox Inner = UiBox.Whole.Inset(new UiPadding(UiTheme.SafeMargin, UiTheme.SafeMargin, 64, UiTheme.SafeMargin));

    public static (T Window, SceneObject Root) Frame<T>(Canvas canvas, string objectName, string titleKey, UiPadding margin)
        where T : BagWindow, new()
    {
        ItemOverlayLayout.Ensure();
        var holder = UiFactory.Element(objectName, canvas.Owner);
        holder.Stretch();
        var parts = UiFactory.Window(holder.Owner, "Window", L.T(titleKey), UiBox.Whole.Inset(margin));
        L.Translated(parts.Title, titleKey);
        var root = parts.Root;
        var window = holder.Owner.AddBehaviour<T>(w => w.window = root);
        parts.Close.OnClick.AddListener(window.CloseWindow);
        return (window, root);
    }
}
