using System.Numerics;
using Platform.Rendering;

namespace Platform.UI.Widgets;

/// <summary>
/// The one look of every screen: the palette, the text sizes, the safe margin, and the panel, button and
/// control sprites, painted once on first use. <see cref="UiFactory"/> builds the controls with them.
/// </summary>
public static class UiTheme
{
    public static readonly Color Background = Color.Hex("#1E1B3A");
    public static readonly Color DarkPanel = Color.Hex("#2B2F5C");
    public static readonly Color Parchment = Color.Hex("#F4E9D0");
    public static readonly Color ParchmentBorder = Color.Hex("#8A5A2B");
    public static readonly Color Gold = Color.Hex("#F2C14E");
    public static readonly Color Green = Color.Hex("#4CC38A");
    public static readonly Color Red = Color.Hex("#E0524F");
    public static readonly Color Grey = Color.Hex("#8C8C99");

    /// <summary>Text on parchment and light controls.</summary>
    public static readonly Color TextDark = Color.Hex("#3B2A1A");

    /// <summary>Text on the dark background, dark panels and coloured buttons.</summary>
    public static readonly Color TextLight = Color.Hex("#FFF8EC");

    public static readonly Color Placeholder = Color.Hex("#8C7B66");

    public const float TitleSize = 28;
    public const float BodySize = 20;
    public const float SmallSize = 16;

    /// <summary>Distance kept from the screen's and the windows' edges.</summary>
    public const float SafeMargin = 24;

    static readonly Dictionary<(string, int), Sprite> painted = [];

    public static Sprite PanelSprite(PanelStyle style) => style == PanelStyle.Dark
        ? Painted("panel.dark", 0, () => UiArt.Panel("panel.dark", 64, 64, 14, 3, DarkPanel, Color.Hex("#4A4F8C"), false, new UiArt.Margins(3, 3, 2, 6), 3))
        : Painted("panel.parchment", 0, () => UiArt.Panel("panel.parchment", 64, 64, 14, 3, Parchment, ParchmentBorder, false, new UiArt.Margins(3, 3, 2, 6), 3));

    public static Sprite ButtonSprite(ButtonStyle style) =>
        Painted("button", (int)style, () => UiArt.Panel("button." + style, 48, 48, 12, 3, ButtonColor(style), Shade(ButtonColor(style)), true, new UiArt.Margins(2, 2, 1, 4), 2));

    public static Sprite RoundButtonSprite(ButtonStyle style) =>
        Painted("round", (int)style, () => UiArt.Disc("round." + style, 64, ButtonColor(style), Shade(ButtonColor(style)), 3, true, 2));

    public static Sprite Ribbon => Painted("ribbon", 0, () =>
        UiArt.Panel("ribbon", 96, 44, 6, 3, Gold, Shade(Gold), true, new UiArt.Margins(1, 1, 1, 4), 2, notch: 10));

    public static Sprite FieldSprite => Painted("field", 0, () =>
        UiArt.Panel("field", 40, 40, 8, 2, Color.Hex("#FFFBF0"), ParchmentBorder, false, new UiArt.Margins(1, 1, 1, 1), 0));

    public static Sprite TrackSprite => Painted("track", 0, () =>
        UiArt.Panel("track", 32, 20, 8, 2, DarkPanel, Color.Hex("#15132B"), false, new UiArt.Margins(1, 1, 1, 1), 0));

    public static Sprite FillSprite => Painted("fill", 0, () =>
        UiArt.Panel("fill", 32, 20, 8, 2, Green, Shade(Green), true, new UiArt.Margins(1, 1, 1, 1), 0));

    public static Sprite HandleSprite => Painted("handle", 0, () => UiArt.Disc("handle", 40, Gold, Shade(Gold), 3, true, 2));

    public static Sprite ScrollHandleSprite => Painted("scroll.handle", 0, () =>
        UiArt.Panel("scroll.handle", 16, 32, 6, 1, Parchment, ParchmentBorder, false, new UiArt.Margins(1, 1, 1, 1), 0));

    public static Sprite CheckSprite => Painted("check", 0, () =>
        UiArt.Lines("check", 40, 6, Green, [new Vector2(0.2f, 0.52f), new Vector2(0.42f, 0.74f), new Vector2(0.8f, 0.28f)]));

    public static Sprite CrossSprite => Painted("cross", 0, () =>
        UiArt.Lines("cross", 32, 5, TextLight, [new Vector2(0.25f, 0.25f), new Vector2(0.75f, 0.75f)], [new Vector2(0.75f, 0.25f), new Vector2(0.25f, 0.75f)]));

    public static Sprite ArrowSprite => Painted("arrow", 0, () => UiArt.ArrowDown("arrow", 24, TextDark));

    /// <summary>A large gold arrow pointing down, for pointing the player at something.</summary>
    public static Sprite PointerSprite => Painted("pointer", 0, () => UiArt.ArrowDown("pointer", 64, Gold));

    public static Color ButtonColor(ButtonStyle style) => style switch
    {
        ButtonStyle.Green => Green,
        ButtonStyle.Red => Red,
        ButtonStyle.Gold => Gold,
        _ => Grey,
    };

    /// <summary>The label colour that reads on a button of the style.</summary>
    public static Color ButtonTextColor(ButtonStyle style) => style == ButtonStyle.Gold ? TextDark : TextLight;

    /// <summary>A darker shade of a colour (borders, pressed looks).</summary>
    public static Color Shade(Color c) => new(c.R * 0.7f, c.G * 0.7f, c.B * 0.7f, c.A);

    static Sprite Painted(string kind, int variant, Func<Sprite> paint)
    {
        lock (painted)
        {
            if (!painted.TryGetValue((kind, variant), out var s)) painted[(kind, variant)] = s = paint();
            return s;
        }
    }
}
