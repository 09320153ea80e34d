using System.Numerics;
using Game.shell.dev;
using Game.shell.language;
using Game.shell.ui;
using Platform.Engine;
using Platform.Rendering;
using Platform.UI;

namespace Game.character;

/// <summary>
/// The shared frame and placement of the character windows (forge, profile, fishing, runes): a window is
/// a full-screen root that dims the lobby and takes every tap, its parchment frame below the currency bar,
/// and inside it regions given as fractions of the frame's content area or of their parent, with numbers
/// only for the gaps. Everything here sizes with the canvas, so rows and columns keep their shares.
/// </summary>
public static class CharacterLayout
{
    /// <summary>The frame's distances from the screen's edges: under the currency bar, the safe margins elsewhere.</summary>
    public static readonly UiPadding FrameInset = new(20, 20, 96, 14);

    /// <summary>The content area's distances from the screen's edges (inside the frame's ribbon and border).</summary>
    public static readonly UiPadding ContentInset = new(44, 44, 150, 34);

    /// <summary>The canvas the layouts are drawn for.</summary>
    static readonly Vector2 reference = new(1280, 720);

    /// <summary>
    /// A window on a canvas: a full-screen holder for its behaviour and, under it, the root "Window" (full
    /// screen, dimming what is behind and taking its taps) with the parchment frame, title and close button as
    /// its first child, named "Frame". The root starts hidden.
    /// </summary>
    public static (RectTransform Holder, SceneObject Root, UiWindowParts Frame) Window(Canvas canvas, string objectName, string titleKey)
    {
        // The holder carries the window's behaviour and stays active, so its routines run while the window is hidden.
        var holder = UiFactory.Element(objectName, canvas.Owner);
        holder.Stretch();
        var root = UiFactory.Image(holder.Owner, "Window", null, new Color(0.05f, 0.04f, 0.12f, 0.55f));
        root.RectTransform.Stretch();
        var parts = UiFactory.Window(root.Owner, "Frame", L.T(titleKey), reference);
        parts.Panel.RectTransform.Stretch(FrameInset);
        L.Translated(parts.Title, titleKey);
        root.Owner.SetActive(false);
        return (holder, root.Owner, parts);
    }

    /// <summary>
    /// A full-screen child of a window root placed over part of the content area: left, top, right and bottom
    /// as fractions of the content area's width and height from its top-left corner.
    /// </summary>
    public static RectTransform InContent(SceneObject root, string name, float left, float top, float right, float bottom)
    {
        var rt = UiFactory.Element(name, root);
        PlaceInContent(rt, left, top, right, bottom);
        return rt;
    }

    public static void PlaceInContent(RectTransform rt, float left, float top, float right, float bottom)
    {
        var area = new Vector2(reference.X - ContentInset.Horizontal, reference.Y - ContentInset.Vertical);
        var x0 = (ContentInset.Left + left * area.X) / reference.X;
        var x1 = (ContentInset.Left + right * area.X) / reference.X;
        var y0 = 1 - (ContentInset.Top + bottom * area.Y) / reference.Y;
        var y1 = 1 - (ContentInset.Top + top * area.Y) / reference.Y;
        rt.SetAnchors(new Vector2(x0, y0), new Vector2(x1, y1));
        rt.OffsetMin = Vector2.Zero;
        rt.OffsetMax = Vector2.Zero;
    }

    /// <summary>A region of its parent: left, top, right and bottom as fractions from the parent's top-left, inset by <paramref name="gap"/>.</summary>
    public static RectTransform Area(SceneObject parent, string name, float left, float top, float right, float bottom, float gap = 0)
    {
        var rt = UiFactory.Element(name, parent);
        Fit(rt, left, top, right, bottom, gap);
        return rt;
    }

    public static void Fit(RectTransform rt, float left, float top, float right, float bottom, float gap = 0)
    {
        rt.SetAnchors(new Vector2(left, 1 - bottom), new Vector2(right, 1 - top));
        rt.OffsetMin = new Vector2(gap, gap);
        rt.OffsetMax = new Vector2(-gap, -gap);
    }

    /// <summary>A row of its children, spaced by <paramref name="spacing"/>, each as wide as its own size says.</summary>
    public static HorizontalLayoutGroup Row(RectTransform area, float spacing, Alignment alignment = Alignment.Center) =>
        area.Owner.AddBehaviour<HorizontalLayoutGroup>(g =>
        {
            g.Spacing = spacing;
            g.ChildAlignment = alignment;
            g.ControlChildWidth = g.ControlChildHeight = false;
            g.ForceExpandChildWidth = g.ForceExpandChildHeight = false;
        });

    /// <summary>A column of its children that share the height equally and take the full width.</summary>
    public static VerticalLayoutGroup Column(RectTransform area, float spacing) =>
        area.Owner.AddBehaviour<VerticalLayoutGroup>(g =>
        {
            g.Spacing = spacing;
            g.ControlChildWidth = g.ControlChildHeight = true;
            g.ForceExpandChildWidth = g.ForceExpandChildHeight = true;
        });

    /// <summary>A grid of equal cells, <paramref name="columns"/> to a row, centred in its area.</summary>
    public static GridLayoutGroup Grid(RectTransform area, Vector2 cell, float spacing, int columns) =>
        area.Owner.AddBehaviour<GridLayoutGroup>(g =>
        {
            g.CellSize = cell;
            g.Spacing = new Vector2(spacing, spacing);
            g.Constraint = GridConstraint.FixedColumnCount;
            g.ConstraintCount = columns;
            g.ChildAlignment = Alignment.Center;
        });

    /// <summary>A translated label over its parent's area.</summary>
    public static Text Label(SceneObject parent, string name, string key, float size = UiTheme.BodySize, Color? color = null, Alignment alignment = Alignment.Center) =>
        L.Translated(UiFactory.Label(parent, name, L.T(key), size, color, alignment), key);

    /// <summary>A label that code fills (not translated by itself).</summary>
    public static Text Value(SceneObject parent, string name, float size = UiTheme.BodySize, Color? color = null, Alignment alignment = Alignment.Center)
    {
        var text = UiFactory.Label(parent, name, "", size, color, alignment);
        return text;
    }

    /// <summary>A translated button over its parent's area.</summary>
    public static Button Button(SceneObject parent, string name, string key, ButtonStyle style, Action click)
    {
        var button = L.Translated(UiFactory.Button(parent, name, L.T(key), style), key);
        button.RectTransform.Stretch();
        button.OnClick.AddListener(click);
        return button;
    }

    /// <summary>A small red "!" badge in the top-right corner of its parent, hidden at first.</summary>
    public static SceneObject Alert(SceneObject parent, string name)
    {
        var badge = UiFactory.Image(parent, name, UiTheme.RoundButtonSprite(ButtonStyle.Red));
        badge.RectTransform.Place(Vector2.One, new Vector2(4, 4), new Vector2(26, 26));
        badge.RaycastTarget = false;
        UiFactory.Label(badge.Owner, "Text", "!", UiTheme.SmallSize, UiTheme.TextLight).Bold = true;
        badge.Owner.SetActive(false);
        return badge.Owner;
    }

    /// <summary>A burst effect over its parent's area, hidden until played.</summary>
    public static BurstEffect Burst(SceneObject parent, string name, Color colour)
    {
        var image = UiFactory.Image(parent, name, UiTheme.RoundButtonSprite(ButtonStyle.Gold), colour);
        image.RaycastTarget = false;
        image.PreserveAspect = true;
        image.RectTransform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(180, 180));
        image.Owner.AddBehaviour<CanvasGroup>(g => g.BlocksRaycasts = false);
        var effect = image.Owner.AddBehaviour<BurstEffect>();
        image.Owner.SetActive(false);
        return effect;
    }

    /// <summary>A dark rounded panel over its parent's area (a backdrop for a group of cells).</summary>
    public static Image Backdrop(SceneObject parent, string name)
    {
        var panel = UiFactory.Panel(parent, name, PanelStyle.Dark);
        panel.RectTransform.Stretch();
        return panel;
    }
}
