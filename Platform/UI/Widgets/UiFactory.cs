using System.Numerics;
using Platform.Engine;
using Platform.Rendering;
using Platform.UI.Drawing;
using Platform.UI.Events;
using Platform.UI.Layout;
using Platform.UI.TextInput;

namespace Platform.UI.Widgets;

/// <summary>
/// Builds screens in the game's one look (<see cref="UiTheme"/>): canvases, panels, windows with a title
/// ribbon and a close button, buttons, labels, toggles, sliders, input fields, dropdowns, scroll views and lists.
/// Each builder returns its main behaviour at a default size, centred in its parent; place it through its
/// <c>RectTransform</c>. What a builder makes inside is reachable from what it returns (a button's
/// <see cref="Widgets.Button.Label"/> and <see cref="Widgets.Button.Icon"/>, a toggle's label, a scroll view's
/// content, a window's <see cref="UiWindowParts"/>), so no caller looks for it again. The children keep the
/// usual names and order ("Text" of a button, "Viewport/Content" of a scroll list) for the paths that tests
/// and stored data name.
/// </summary>
public static class UiFactory
{
    /// <summary>An empty UI element.</summary>
    public static RectTransform Element(string name, SceneObject? parent)
    {
        var o = new SceneObject(name, new RectTransform());
        if (parent != null) o.SetParent(parent, keepWorldPosition: false);
        return (RectTransform)o.Transform;
    }

    /// <summary>A screen canvas (and the event system, if the scene has none yet).</summary>
    public static Canvas Canvas(string name, int sortingOrder = 0)
    {
        var canvas = Element(name, null).Owner.AddBehaviour<Canvas>(c => c.SortingOrder = sortingOrder);
        EnsureEventSystem();
        return canvas;
    }

    public static EventSystem EnsureEventSystem() =>
        EventSystem.Current ?? new SceneObject("EventSystem").AddBehaviour<EventSystem>();

    public static Image Panel(SceneObject parent, string name, PanelStyle style = PanelStyle.Parchment)
    {
        var rt = Element(name, parent);
        rt.SizeDelta = new Vector2(400, 300);
        return Sliced(rt, UiTheme.PanelSprite(style));
    }

    /// <summary>A text over the whole of its parent (labels do not take the pointer).</summary>
    public static Text Label(SceneObject parent, string name, string text, float size = UiTheme.BodySize, Color? color = null,
        Alignment alignment = Alignment.Center)
    {
        var rt = Element(name, parent);
        rt.Stretch();
        return rt.Owner.AddBehaviour<Text>(t =>
        {
            t.Content = text;
            t.FontSize = size;
            t.Color = color ?? UiTheme.TextDark;
            t.Alignment = alignment;
            t.RaycastTarget = false;
        });
    }

    public static Image Image(SceneObject parent, string name, Sprite? sprite = null, Color? color = null)
    {
        var rt = Element(name, parent);
        return rt.Owner.AddBehaviour<Image>(i =>
        {
            i.Sprite = sprite;
            i.Color = color ?? Color.White;
            i.PreserveAspect = sprite != null;
        });
    }

    /// <summary>A window: a parchment panel of the given size with a title ribbon over its top edge, a round
    /// close button at its top-right corner and a content area inside the safe margin. It opens with a short
    /// scale-and-fade.</summary>
    public static UiWindowParts Window(SceneObject parent, string name, string title, Vector2 size)
    {
        var panel = Panel(parent, name);
        panel.RectTransform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, size);
        return WindowFrame(panel, title, MathF.Min(size.X - 120, RibbonWidth));
    }

    /// <summary>A window as above whose panel fills a place in its parent (<see cref="UiBox"/>), so that it
    /// follows the parent's size.</summary>
    public static UiWindowParts Window(SceneObject parent, string name, string title, UiBox place)
    {
        var panel = Panel(parent, name);
        place.Apply(panel.RectTransform);
        return WindowFrame(panel, title, RibbonWidth);
    }

    const float RibbonWidth = 380;

    static UiWindowParts WindowFrame(Image panel, string title, float ribbonWidth)
    {
        var root = panel.Owner;
        root.AddBehaviour<CanvasGroup>();
        root.AddBehaviour<PopIn>();

        var ribbon = Element("Title", root);
        ribbon.Place(new Vector2(0.5f, 1), new Vector2(0, 18), new Vector2(ribbonWidth, 54));
        Sliced(ribbon, UiTheme.Ribbon).RaycastTarget = false;
        var titleText = Label(ribbon.Owner, "Text", title, UiTheme.TitleSize);
        titleText.RectTransform.Stretch(new UiPadding(24, 24, 4, 10));
        titleText.Bold = true;

        var close = IconButton(root, "Close", UiTheme.CrossSprite, ButtonStyle.Red, 52);
        close.RectTransform.SetAnchors(Vector2.One, Vector2.One);
        close.RectTransform.AnchoredPosition = new Vector2(-14, -14);

        var content = Element("Content", root);
        content.Stretch(new UiPadding(UiTheme.SafeMargin, UiTheme.SafeMargin, 48, UiTheme.SafeMargin));
        return new UiWindowParts(root, panel, titleText, close, content);
    }

    /// <summary>A rounded button with a label in "Text"; grey while not interactable.</summary>
    public static Button Button(SceneObject parent, string name, string label, ButtonStyle style = ButtonStyle.Green)
    {
        var rt = Element(name, parent);
        rt.SizeDelta = new Vector2(200, 64);
        var face = Sliced(rt, UiTheme.ButtonSprite(style));
        var button = Styled(rt, face, UiTheme.ButtonSprite(ButtonStyle.Grey));
        var text = Label(rt.Owner, "Text", label, UiTheme.BodySize, UiTheme.ButtonTextColor(style));
        text.RectTransform.Stretch(new UiPadding(12, 12, 4, 8));
        text.Bold = true;
        button.Label = text;
        return button;
    }

    /// <summary>A round button showing an icon in "Icon".</summary>
    public static Button IconButton(SceneObject parent, string name, Sprite? icon, ButtonStyle style = ButtonStyle.Gold, float size = 64)
    {
        var rt = Element(name, parent);
        rt.SizeDelta = new Vector2(size, size);
        var face = rt.Owner.AddBehaviour<Image>(i =>
        {
            i.Sprite = UiTheme.RoundButtonSprite(style);
            i.PreserveAspect = true;
        });
        var button = Styled(rt, face, UiTheme.RoundButtonSprite(ButtonStyle.Grey));
        var image = Image(rt.Owner, "Icon", icon);
        image.RectTransform.Stretch(new UiPadding(size * 0.24f, size * 0.24f, size * 0.2f, size * 0.28f));
        image.RaycastTarget = false;
        button.Icon = image;
        return button;
    }

    /// <summary>A tick box ("Background/Checkmark") with a label; the whole row takes the tap.</summary>
    public static Toggle Toggle(SceneObject parent, string name, string label, ToggleGroup? group = null)
    {
        var rt = Element(name, parent);
        rt.SizeDelta = new Vector2(260, 44);
        rt.Owner.AddBehaviour<Image>(i => i.Color = Color.Clear);
        var box = Element("Background", rt.Owner);
        box.Place(new Vector2(0, 0.5f), Vector2.Zero, new Vector2(40, 40));
        var boxImage = Sliced(box, UiTheme.FieldSprite);
        var check = Image(box.Owner, "Checkmark", UiTheme.CheckSprite);
        check.RectTransform.Stretch(UiPadding.All(2));
        check.RaycastTarget = false;
        var text = Label(rt.Owner, "Label", label, UiTheme.BodySize, UiTheme.TextDark, Alignment.Left);
        text.RectTransform.Stretch(new UiPadding(52, 0, 0, 0));
        return rt.Owner.AddBehaviour<Toggle>(t =>
        {
            t.TargetGraphic = boxImage;
            t.Checkmark = check;
            t.Label = text;
            t.Group = group;
        });
    }

    /// <summary>A bar to show a share (HP, EXP): a track named <paramref name="name"/> and its "Fill", which
    /// grows from the left with its fill amount (0 to 1).</summary>
    public static (Image Track, Image Fill) FilledBar(SceneObject parent, string name, Color fillColor)
    {
        var track = Image(parent, name, UiTheme.TrackSprite);
        track.Type = ImageType.Sliced;
        track.PreserveAspect = false;
        var fill = Image(track.Owner, "Fill", UiTheme.FillSprite, fillColor);
        fill.Type = ImageType.Filled;
        fill.FillMethod = FillMethod.Horizontal;
        fill.PreserveAspect = false;
        fill.RectTransform.Stretch(UiPadding.All(3));
        return (track, fill);
    }

    /// <summary>A slider: "Background" track, "Fill Area/Fill" and "Handle Slide Area/Handle". Without a
    /// handle it is a bar that only shows its value: the handle's area is hidden and the track fills the height.</summary>
    public static Slider Slider(SceneObject parent, string name, float min = 0, float max = 1, float value = 0, bool wholeNumbers = false,
        bool withHandle = true)
    {
        var rt = Element(name, parent);
        rt.SizeDelta = new Vector2(320, 40);
        var trackInset = withHandle ? new UiPadding(0, 0, 10, 10) : default;
        var track = Element("Background", rt.Owner);
        track.Stretch(trackInset);
        Sliced(track, UiTheme.TrackSprite);
        var fillArea = Element("Fill Area", rt.Owner);
        fillArea.Stretch(trackInset);
        var fill = Element("Fill", fillArea.Owner);
        fill.SizeDelta = Vector2.Zero;
        Sliced(fill, UiTheme.FillSprite).RaycastTarget = false;
        var handleArea = Element("Handle Slide Area", rt.Owner);
        handleArea.Stretch();
        var handle = Element("Handle", handleArea.Owner);
        handle.SizeDelta = new Vector2(40, 0);
        var knob = handle.Owner.AddBehaviour<Image>(i =>
        {
            i.Sprite = UiTheme.HandleSprite;
            i.PreserveAspect = true;
        });
        if (!withHandle) handleArea.Owner.SetActive(false);
        return rt.Owner.AddBehaviour<Slider>(s =>
        {
            s.FillRect = fill;
            s.BackgroundRect = track;
            s.HandleRect = handle;
            s.TargetGraphic = knob;
            s.MinValue = min;
            s.MaxValue = max;
            s.WholeNumbers = wholeNumbers;
            s.Value = value;
        });
    }

    /// <summary>A text entry: "Text Area/Placeholder", "Text Area/Text" and its caret.</summary>
    public static InputField InputField(SceneObject parent, string name, string placeholder, int characterLimit = 0,
        InputContentType contentType = InputContentType.Standard)
    {
        var rt = Element(name, parent);
        rt.SizeDelta = new Vector2(320, 52);
        var background = Sliced(rt, UiTheme.FieldSprite);
        var area = Element("Text Area", rt.Owner);
        area.Stretch(new UiPadding(14, 14, 6, 6));
        area.Owner.AddBehaviour<RectMask>();
        var hint = Label(area.Owner, "Placeholder", placeholder, UiTheme.BodySize, UiTheme.Placeholder, Alignment.Left);
        hint.Italic = true;
        hint.Wrap = false;
        var text = Label(area.Owner, "Text", "", UiTheme.BodySize, UiTheme.TextDark, Alignment.Left);
        text.Wrap = false;
        text.RichText = false;
        var selection = Image(text.Owner, "Selection", null, UiTheme.Gold.WithAlpha(0.4f));
        selection.RaycastTarget = false;
        selection.Enabled = false;
        var caret = Image(text.Owner, "Caret", null, UiTheme.TextDark);
        caret.RaycastTarget = false;
        caret.Enabled = false;
        return rt.Owner.AddBehaviour<InputField>(f =>
        {
            f.TargetGraphic = background;
            f.TextComponent = text;
            f.Placeholder = hint;
            f.Caret = caret;
            f.SelectionHighlight = selection;
            f.CharacterLimit = characterLimit;
            f.ContentType = contentType;
        });
    }

    /// <summary>
    /// A live figure of the world shown in the interface, standing on a floor shadow: the shadow "Floor"
    /// (<paramref name="floorWidth"/> wide, <paramref name="floorY"/> above the parent's bottom) and the picture
    /// "Figure" over the parent less <paramref name="inset"/>. Neither takes pointer hits.
    /// </summary>
    public static RigImage FigureView(SceneObject parent, Func<SceneObject?> follow, float scale, UiPadding inset, float floorY, float floorWidth, bool mirror = false)
    {
        var floor = Image(parent, "Floor", null, new Color(0, 0, 0, 0.28f));
        floor.RectTransform.Place(new Vector2(0.5f, 0), new Vector2(0, floorY), new Vector2(floorWidth, 26));
        floor.RaycastTarget = false;
        var figure = Element("Figure", parent);
        figure.Stretch(inset);
        return figure.Owner.AddBehaviour<RigImage>(r =>
        {
            r.RaycastTarget = false;
            r.Follow = follow;
            r.Scale = scale;
            r.Mirror = mirror;
        });
    }

    /// <summary>A dropdown with its caption in "Label" and the list template "Template/Viewport/Content/Item".</summary>
    public static Dropdown Dropdown(SceneObject parent, string name, IEnumerable<string> options)
    {
        var rt = Element(name, parent);
        rt.SizeDelta = new Vector2(320, 52);
        var background = Sliced(rt, UiTheme.FieldSprite);
        var caption = Label(rt.Owner, "Label", "", UiTheme.BodySize, UiTheme.TextDark, Alignment.Left);
        caption.RectTransform.Stretch(new UiPadding(14, 44, 4, 4));
        var arrow = Image(rt.Owner, "Arrow", UiTheme.ArrowSprite);
        arrow.RectTransform.Place(new Vector2(1, 0.5f), new Vector2(-12, 0), new Vector2(24, 24));
        arrow.RaycastTarget = false;

        var template = Element("Template", rt.Owner);
        template.SizeDelta = new Vector2(320, 240);
        Sliced(template, UiTheme.PanelSprite(PanelStyle.Parchment));
        var (viewport, content) = ScrollArea(template, vertical: true, UiPadding.All(8));
        Stack(content, vertical: true);
        var rows = content.Owner.GetBehaviour<VerticalLayoutGroup>()!;
        rows.Padding = default;
        rows.Spacing = 2;
        template.Owner.AddBehaviour<ScrollRect>(s =>
        {
            s.Content = content;
            s.Viewport = viewport;
            s.MovementType = ScrollMovement.Clamped;
        });
        var item = Element("Item", content.Owner);
        item.Owner.AddBehaviour<LayoutElement>(l => l.PreferredHeight = 44);
        var itemFace = item.Owner.AddBehaviour<Image>(i => i.Color = new Color(1, 1, 1, 0.01f));
        item.Owner.AddBehaviour<Button>(b =>
        {
            b.TargetGraphic = itemFace;
            b.PressedDrop = 0;
        });
        var check = Image(item.Owner, "Checkmark", UiTheme.CheckSprite);
        check.RectTransform.Place(new Vector2(0, 0.5f), new Vector2(6, 0), new Vector2(28, 28));
        check.RaycastTarget = false;
        Label(item.Owner, "Label", "", UiTheme.BodySize, UiTheme.TextDark, Alignment.Left).RectTransform.Stretch(new UiPadding(42, 8, 0, 0));
        template.Owner.SetActive(false);

        var dropdown = rt.Owner.AddBehaviour<Dropdown>(d =>
        {
            d.TargetGraphic = background;
            d.CaptionText = caption;
            d.Template = template.Owner;
        });
        dropdown.AddOptions(options);
        return dropdown;
    }

    /// <summary>A scroll view: "Viewport" (clipping) over an empty "Viewport/Content" anchored at the start
    /// (top, or left), with a scroll bar at the side when asked. The content is the game's to fill (a
    /// <see cref="RecyclingList"/> or <see cref="PageScroller"/> sizes it); see <see cref="ScrollList"/> for one that stacks.</summary>
    public static ScrollRect ScrollView(SceneObject parent, string name, bool vertical = true, bool withScrollbar = true)
    {
        var rt = Element(name, parent);
        rt.SizeDelta = new Vector2(400, 300);
        rt.Owner.AddBehaviour<Image>(i => i.Color = new Color(0, 0, 0, 0.15f));
        var (viewport, content) = ScrollArea(rt, vertical, default);
        var scroll = rt.Owner.AddBehaviour<ScrollRect>(s =>
        {
            s.Content = content;
            s.Viewport = viewport;
            s.Vertical = vertical;
            s.Horizontal = !vertical;
        });
        if (!withScrollbar) return scroll;

        viewport.Stretch(vertical ? new UiPadding(0, 16, 0, 0) : new UiPadding(0, 0, 0, 16));
        var bar = Element(vertical ? "Scrollbar Vertical" : "Scrollbar Horizontal", rt.Owner);
        if (vertical)
        {
            bar.SetAnchors(new Vector2(1, 0), Vector2.One);
            bar.Pivot = new Vector2(1, 0.5f);
            bar.SizeDelta = new Vector2(12, 0);
        }
        else
        {
            bar.SetAnchors(Vector2.Zero, new Vector2(1, 0));
            bar.Pivot = new Vector2(0.5f, 0);
            bar.SizeDelta = new Vector2(0, 12);
        }
        bar.AnchoredPosition = Vector2.Zero;
        Sliced(bar, UiTheme.TrackSprite);
        var area = Element("Sliding Area", bar.Owner);
        area.Stretch();
        var handle = Element("Handle", area.Owner);
        handle.SizeDelta = Vector2.Zero;
        var grip = Sliced(handle, UiTheme.ScrollHandleSprite);
        var scrollbar = bar.Owner.AddBehaviour<Scrollbar>(b =>
        {
            b.HandleRect = handle;
            b.TargetGraphic = grip;
            b.Direction = vertical ? BarDirection.BottomToTop : BarDirection.LeftToRight;
        });
        if (vertical) scroll.VerticalScrollbar = scrollbar;
        else scroll.HorizontalScrollbar = scrollbar;
        return scroll;
    }

    /// <summary>A scroll view whose content stacks its children (top to bottom, or left to right) with
    /// padding and spacing, and grows with them.</summary>
    public static ScrollRect ScrollList(SceneObject parent, string name, bool vertical = true, bool withScrollbar = true)
    {
        var scroll = ScrollView(parent, name, vertical, withScrollbar);
        Stack(scroll.Content!, vertical);
        return scroll;
    }

    // A clipping viewport over the parent and an empty content anchored at its start.
    static (RectTransform Viewport, RectTransform Content) ScrollArea(RectTransform parent, bool vertical, UiPadding inset)
    {
        var viewport = Element("Viewport", parent.Owner);
        viewport.Stretch(inset);
        viewport.Owner.AddBehaviour<RectMask>();
        viewport.Owner.AddBehaviour<Image>(i => i.Color = Color.Clear);
        var content = Element("Content", viewport.Owner);
        content.SetAnchors(vertical ? new Vector2(0, 1) : Vector2.Zero, vertical ? Vector2.One : new Vector2(0, 1));
        content.Pivot = vertical ? new Vector2(0.5f, 1) : new Vector2(0, 0.5f);
        content.SizeDelta = Vector2.Zero;
        content.AnchoredPosition = Vector2.Zero;
        return (viewport, content);
    }

    static void Stack(RectTransform content, bool vertical)
    {
        LinearLayoutGroup group = vertical ? content.Owner.AddBehaviour<VerticalLayoutGroup>() : content.Owner.AddBehaviour<HorizontalLayoutGroup>();
        group.Padding = UiPadding.All(8);
        group.Spacing = 8;
        if (vertical) group.ForceExpandChildHeight = false;
        else group.ForceExpandChildWidth = false;
        content.Owner.AddBehaviour<ContentSizeFitter>(f =>
        {
            if (vertical) f.VerticalFit = FitMode.PreferredSize;
            else f.HorizontalFit = FitMode.PreferredSize;
        });
    }

    static Image Sliced(RectTransform rt, Sprite sprite) => rt.Owner.AddBehaviour<Image>(i =>
    {
        i.Sprite = sprite;
        i.Type = ImageType.Sliced;
    });

    // The look's button behaviour: pressed one shade darker and lower, the grey face while disabled.
    static Button Styled(RectTransform rt, Image face, Sprite disabled) => rt.Owner.AddBehaviour<Button>(b =>
    {
        b.TargetGraphic = face;
        b.DisabledSprite = disabled;
        b.Colors = ColorBlock.Default with { Disabled = Color.White };
    });
}
