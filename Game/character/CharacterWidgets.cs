using Game.shell.language;
using Platform.Engine;
using Platform.Rendering;
using Platform.UI.Drawing;
using Platform.UI.Layout;
using Platform.UI.Widgets;

namespace Game.character;

/// <summary>
/// The pieces the character windows (forge, profile, fishing, runes) are built of: a window on the scene's
/// window layer, whose root keeps its parchment frame as its first child, and the labels, buttons, badges
/// and bursts inside it. Places are <see cref="UiBox"/>es, so every piece follows the window's size.
/// </summary>
public static class CharacterWidgets
{
    /// <summary>The frame's distances from the layer's edges: under the currency bar, the safe margins elsewhere.</summary>
    public static readonly UiPadding FrameInset = new(20, 20, 96, 14);

    /// <summary>Inside the frame: below its title ribbon, within its border.</summary>
    static readonly UiPadding contentInset = new(24, 24, 54, 20);

    /// <summary>Where a window's parts go: the frame's inside, in the root's (full layer) coordinates.</summary>
    public static readonly UiBox Content = UiBox.Whole.Inset(FrameInset).Inset(contentInset);

    /// <summary>
    /// A window on a layer canvas: a full holder for its behaviour (active, so its routines run while the
    /// window is hidden) and under it the root "Window" with the parchment frame, title and close button as its
    /// first child, "Frame". The layer's shade dims what lies under the window; the root starts hidden.
    /// </summary>
    public static (RectTransform Holder, SceneObject Root, UiWindowParts Frame) Window(Canvas canvas, string objectName, string titleKey)
    {
        var holder = UiFactory.Element(objectName, canvas.Owner);
        holder.Stretch();
        var root = UiFactory.Element("Window", holder.Owner);
        root.Stretch();
        var parts = UiFactory.Window(root.Owner, "Frame", L.T(titleKey), UiBox.Whole.Inset(FrameInset));
        L.Translated(parts.Title, titleKey);
        root.Owner.SetActive(false);
        return (holder, root.Owner, parts);
    }

    /// <summary>An empty element put in a place of its parent.</summary>
    public static RectTransform In(SceneObject parent, string name, UiBox place)
    {
        var rt = UiFactory.Element(name, parent);
        place.Apply(rt);
        return rt;
    }

    /// <summary>A translated label over its parent's area.</summary>
    public static Text Label(SceneObject parent, string name, string key, float size = UiTheme.BodySize, Color? color = null, Alignment alignment = Alignment.Center) =>
        L.Translated(UiFactory.Label(parent, name, L.T(key), size, color, alignment), key);

    /// <summary>A label that code fills (not translated by itself).</summary>
    public static Text Value(SceneObject parent, string name, float size = UiTheme.BodySize, Color? color = null, Alignment alignment = Alignment.Center) =>
        UiFactory.Label(parent, name, "", size, color, alignment);

    /// <summary>A translated button over its parent's area.</summary>
    public static Button Button(SceneObject parent, string name, string key, ButtonStyle style, Action click)
    {
        var button = L.Translated(UiFactory.Button(parent, name, L.T(key), style), key);
        button.RectTransform.Stretch();
        button.OnClick.AddListener(click);
        return button;
    }

    /// <summary>A translated button in a place of its parent.</summary>
    public static Button Button(SceneObject parent, string name, string key, ButtonStyle style, UiBox place, Action click)
    {
        var button = Button(parent, name, key, style, click);
        place.Apply(button.RectTransform);
        return button;
    }

    /// <summary>A small red "!" badge at its parent's upper-right corner, hidden at first.</summary>
    public static SceneObject Alert(SceneObject parent, string name)
    {
        var badge = Game.lobby.LobbyHud.Badge(parent, name);
        UiFactory.Label(badge, "Text", "!", UiTheme.SmallSize, UiTheme.TextLight).Bold = true;
        return badge;
    }

    /// <summary>A burst effect in the middle of its parent's area, hidden until played.</summary>
    public static BurstEffect Burst(SceneObject parent, string name, Color colour)
    {
        var image = UiFactory.Image(parent, name, UiTheme.RoundButtonSprite(ButtonStyle.Gold), colour);
        image.RaycastTarget = false;
        image.PreserveAspect = true;
        UiBox.Whole.Centered(0.6f, 0.6f).Apply(image.RectTransform);
        image.Owner.AddBehaviour<CanvasGroup>(g => g.BlocksRaycasts = false);
        var effect = image.Owner.AddBehaviour<BurstEffect>();
        image.Owner.SetActive(false);
        return effect;
    }

    /// <summary>A dark rounded panel over its parent's area (a backdrop for a group of cells); it takes no taps.</summary>
    public static Image Backdrop(SceneObject parent, string name)
    {
        var panel = UiFactory.Panel(parent, name, PanelStyle.Dark);
        panel.RectTransform.Stretch();
        panel.RaycastTarget = false;
        return panel;
    }
}
