using Game.art.painting;
using Platform.Rendering;
using SkiaSharp;

namespace Game.art.figures;

/// <summary>
/// The twelve built-in avatar pictures ("AvatarIcon/0" to "AvatarIcon/11"): a figure's head (face style, hair
/// style and colour) in a round medallion of its own background colour with a gold rim, drawn in the figure's
/// world units around the head's origin.
/// </summary>
internal static class AvatarPainter
{
    /// <summary>Face style, hair style, hair colour and background of each avatar, by avatar index.</summary>
    public static readonly (int Face, int Hair, string HairColour, string Background)[] Avatars =
    [
        (0, 0, "#393939", "#4A7BD9"),
        (3, 5, "#FFE053", "#E0524F"),
        (6, 2, "#6C3915", "#4CC38A"),
        (9, 8, "#FF4B4B", "#9B6BE8"),
        (1, 11, "#FFFFFF", "#2B2F5C"),
        (12, 14, "#393939", "#F2C14E"),
        (4, 16, "#6C3915", "#8C8C99"),
        (14, 9, "#FFE053", "#4A7BD9"),
        (2, 3, "#B5452C", "#E86FB0"),
        (7, 12, "#3E5A9A", "#3FA7A0"),
        (10, 6, "#EDEDED", "#F28C28"),
        (13, 17, "#2F7D4F", "#5B6EE1"),
    ];

    const float Radius = 0.74f;
    static readonly (float X, float Y) centre = (-0.03f, 0.47f);

    /// <summary>Holds the medallion and its rim.</summary>
    public static readonly RectF Bounds = new(centre.X - Radius - 0.04f, centre.Y - Radius - 0.04f, 2 * Radius + 0.08f, 2 * Radius + 0.08f);

    // Where the face and the hair hang from the head, as the rig places them (Head_Image/Face, Hair_Root).
    const float FaceX = -0.07f, FaceY = 0.30f, HairY = 0.42f;

    public static void Draw(SKCanvas c, int index)
    {
        var (face, hair, hairColour, background) = Avatars[index];
        var tone = Tone.Of(hairColour);
        var style = HairPainter.Of(hair);
        using var disc = Ink.Circle(centre.X, centre.Y, Radius);
        using (var fill = new SKPaint { IsAntialias = true, Color = SKColor.Parse(background) }) c.DrawPath(disc, fill);
        c.Save();
        c.ClipPath(disc, antialias: true);
        Offset(c, 0, HairY, () => HairPainter.DrawBack(c, style, tone));
        FacePainter.Head(c);
        Offset(c, FaceX, FaceY, () => FacePainter.Face(c, face, 1));
        Offset(c, 0, HairY, () => HairPainter.DrawFront(c, style, tone));
        c.Restore();
        using var rim = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 0.07f, Color = Palette.Gold };
        c.DrawPath(disc, rim);
    }

    static void Offset(SKCanvas c, float x, float y, Action draw)
    {
        c.Save();
        c.Translate(x, y);
        draw();
        c.Restore();
    }
}
