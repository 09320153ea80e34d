using SkiaSharp;

namespace Game.art.painting;

/// <summary>The fixed colours of the art: the skin, the four classes' colours, and the screen palette.</summary>
internal static class Palette
{
    public static readonly Tone Skin = new(SKColor.Parse("#FFE9D8"), SKColor.Parse("#FFD7BC"), SKColor.Parse("#EAAE95"), SKColor.Parse("#7A3E32"));

    /// <summary>Sword red, Knight blue, Archer green, Mage violet: the wraps, banners and gems of each class.</summary>
    public static readonly SKColor Sword = SKColor.Parse("#E0524F");
    public static readonly SKColor Knight = SKColor.Parse("#4A7BD9");
    public static readonly SKColor Archer = SKColor.Parse("#4CC38A");
    public static readonly SKColor Mage = SKColor.Parse("#9B6BE8");

    public static readonly SKColor Gold = SKColor.Parse("#F2C14E");
    public static readonly SKColor NightDeep = SKColor.Parse("#1E1B3A");
    public static readonly SKColor Night = SKColor.Parse("#2B2F5C");
    public static readonly SKColor Parchment = SKColor.Parse("#F4E9D0");
    public static readonly SKColor Wood = SKColor.Parse("#8A5A2B");
    public static readonly SKColor Confirm = SKColor.Parse("#4CC38A");
    public static readonly SKColor Danger = SKColor.Parse("#E0524F");

    /// <summary>Hair is drawn in greys so that the hair colour, multiplied in, decides its hue.</summary>
    public static readonly Tone Hair = new(SKColor.Parse("#FFFFFF"), SKColor.Parse("#E6E6E6"), SKColor.Parse("#A9A9AE"), SKColor.Parse("#4A4A52"));

    public static SKColor OfClass(string weaponClass) => weaponClass switch
    {
        "Sword" => Sword,
        "Knight" => Knight,
        "Archer" => Archer,
        _ => Mage,
    };
}
