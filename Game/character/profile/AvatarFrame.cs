using System.Numerics;
using Platform.Data;
using Platform.Rendering;

namespace Game.character.profile;

/// <summary>
/// The frame an uploaded picture is cut to: opaque black outside the circle (cut away), transparent inside
/// (the picture shows), and a gold ring between. Painted once; its edges are exact, as the cut-out tests them.
/// </summary>
public static class AvatarFrame
{
    public const int Size = 128;

    static RgbaTexture? frame;
    static readonly object gate = new();

    public static RgbaTexture Texture()
    {
        lock (gate) return frame ??= Paint();
    }

    static RgbaTexture Paint()
    {
        var picture = new RgbaTexture(Size, Size);
        var gold = Color.Hex("#F2C14E");
        for (var y = 0; y < Size; y++)
            for (var x = 0; x < Size; x++)
            {
                var r = (new Vector2(x + 0.5f, y + 0.5f) - new Vector2(Size / 2f)).Length();
                picture.SetPixel(x, y, r > 60 ? new Vector4(0, 0, 0, 1) : r > 55 ? new Vector4(gold.R, gold.G, gold.B, 1) : Vector4.Zero);
            }
        return picture;
    }
}
