using SkiaSharp;

namespace Game.art.painting;

/// <summary>
/// The painting style shared by all generated art: shapes get a lit-to-base gradient, a cel shadow on the
/// side away from the light (the light comes from the upper front, that is the upper left), a thin rim light
/// and a dark outline. Sizes are in the units of the canvas (world units for figures, pixels for icons).
/// </summary>
internal static class Ink
{
    public const float Line = 0.02f;

    public static SKPaint Fill(SKColor color) => new() { IsAntialias = true, Color = color, Style = SKPaintStyle.Fill };

    public static SKPaint Stroke(SKColor color, float width) => new()
    {
        IsAntialias = true,
        Color = color,
        Style = SKPaintStyle.Stroke,
        StrokeWidth = width,
        StrokeJoin = SKStrokeJoin.Round,
        StrokeCap = SKStrokeCap.Round,
    };

    /// <summary>A painted shape; <paramref name="shade"/> is how far the shadow reaches in (0: none).</summary>
    public static void Shape(SKCanvas c, SKPath path, Tone tone, float line = Line, float shade = 0.045f)
    {
        var b = path.Bounds;
        using (var fill = Fill(tone.Base))
        {
            // y is up in figure space, so Bottom is the top edge of what is seen.
            fill.Shader = SKShader.CreateLinearGradient(new SKPoint(b.MidX, b.Bottom), new SKPoint(b.MidX, b.Top),
                [tone.Light, tone.Base, tone.Base], [0f, 0.45f, 1f], SKShaderTileMode.Clamp);
            c.DrawPath(path, fill);
        }
        if (shade > 0)
        {
            Crescent(c, path, -shade, shade, tone.Dark);
            Crescent(c, path, shade * 0.45f, -shade * 0.45f, Tone.Mix(tone.Light, SKColors.White, 0.35f).WithAlpha(150));
        }
        if (line > 0)
            using (var stroke = Stroke(tone.Line, line))
                c.DrawPath(path, stroke);
    }

    /// <summary>The part of a shape that a copy moved by (dx, dy) does not cover, in a flat colour.</summary>
    public static void Crescent(SKCanvas c, SKPath path, float dx, float dy, SKColor color)
    {
        using var moved = Path(b => b.AddPath(path, dx, dy, SKPathAddMode.Append));
        using var rest = path.Op(moved, SKPathOp.Difference);
        if (rest == null) return;
        using var paint = Fill(color);
        c.DrawPath(rest, paint);
    }

    public static void Flat(SKCanvas c, SKPath path, SKColor color)
    {
        using var paint = Fill(color);
        c.DrawPath(path, paint);
    }

    public static void Outline(SKCanvas c, SKPath path, SKColor color, float width = Line)
    {
        using var paint = Stroke(color, width);
        c.DrawPath(path, paint);
    }

    /// <summary>A soft round glow that fades to nothing at <paramref name="radius"/>.</summary>
    public static void Glow(SKCanvas c, float x, float y, float radius, SKColor color, float strength = 1f)
    {
        using var paint = Fill(color);
        paint.Shader = SKShader.CreateRadialGradient(new SKPoint(x, y), radius,
            [color.WithAlpha((byte)(color.Alpha * strength)), color.WithAlpha((byte)(color.Alpha * strength * 0.35f)), color.WithAlpha(0)],
            [0f, 0.45f, 1f], SKShaderTileMode.Clamp);
        c.DrawCircle(x, y, radius, paint);
    }

    /// <summary>A cut gem: a radial body, a dark rim and a bright spark at the upper left.</summary>
    public static void Gem(SKCanvas c, float x, float y, float r, SKColor color, float line = Line)
    {
        var tone = Tone.Of(color);
        using (var body = Fill(color))
        {
            body.Shader = SKShader.CreateRadialGradient(new SKPoint(x - r * 0.3f, y + r * 0.3f), r * 1.3f,
                [tone.Light, color, tone.Dark], [0f, 0.5f, 1f], SKShaderTileMode.Clamp);
            c.DrawCircle(x, y, r, body);
        }
        Outline(c, Circle(x, y, r), tone.Line, line * 0.8f);
        using var spark = Fill(SKColors.White.WithAlpha(230));
        c.DrawCircle(x - r * 0.35f, y + r * 0.35f, r * 0.28f, spark);
    }

    /// <summary>A thin white streak that makes metal and glass read as shiny.</summary>
    public static void Shine(SKCanvas c, float x0, float y0, float x1, float y1, float width, byte alpha = 170)
    {
        using var paint = Stroke(SKColors.White.WithAlpha(alpha), width);
        c.DrawLine(x0, y0, x1, y1, paint);
    }

    /// <summary>A path drawn with a builder.</summary>
    public static SKPath Path(Action<SKPathBuilder> draw)
    {
        using var b = new SKPathBuilder();
        draw(b);
        return b.Detach();
    }

    /// <summary>An arch standing on <paramref name="bottom"/>: straight sides up to <paramref name="shoulder"/>,
    /// <paramref name="half"/> either side of <paramref name="x"/>, and a curve over them toward <paramref name="peak"/>.</summary>
    public static SKPath Arch(float x, float half, float bottom, float shoulder, float peak) => Path(b =>
    {
        b.MoveTo(x - half, bottom);
        b.LineTo(x - half, shoulder);
        b.QuadTo(x, peak, x + half, shoulder);
        b.LineTo(x + half, bottom);
        b.Close();
    });

    public static SKPath Circle(float x, float y, float r) => Path(b => b.AddCircle(x, y, r, SKPathDirection.Clockwise));

    public static SKPath Ellipse(float x, float y, float rx, float ry) => Path(b => b.AddOval(new SKRect(x - rx, y - ry, x + rx, y + ry), SKPathDirection.Clockwise));

    public static SKPath Rect(float x0, float y0, float x1, float y1, float radius = 0) =>
        Path(b => b.AddRoundRect(new SKRect(x0, y0, x1, y1), radius, radius, SKPathDirection.Clockwise));

    /// <summary>An arc of the oval in <paramref name="oval"/>, from <paramref name="start"/> degrees
    /// (counter-clockwise from +x in figure space) over <paramref name="sweep"/> degrees.</summary>
    public static SKPath Arc(SKRect oval, float start, float sweep) => Path(b => b.AddArc(oval, start, sweep));

    /// <summary>A closed polygon through the points (x, y pairs).</summary>
    public static SKPath Poly(params float[] xy) => Path(p =>
    {
        p.MoveTo(xy[0], xy[1]);
        for (var i = 2; i < xy.Length; i += 2) p.LineTo(xy[i], xy[i + 1]);
        p.Close();
    });

    /// <summary>A star of <paramref name="points"/> points, the first pointing up.</summary>
    public static SKPath Star(float x, float y, float outer, float inner, int points) => Path(p =>
    {
        for (var i = 0; i < points * 2; i++)
        {
            var a = MathF.PI / points * i + MathF.PI / 2;
            var d = i % 2 == 0 ? outer : inner;
            var (px, py) = (x + MathF.Cos(a) * d, y + MathF.Sin(a) * d);
            if (i == 0) p.MoveTo(px, py);
            else p.LineTo(px, py);
        }
        p.Close();
    });

    /// <summary>A straight stroke path from one point to the next (x, y pairs), not closed.</summary>
    public static SKPath Lines(params float[] xy) => Path(p =>
    {
        p.MoveTo(xy[0], xy[1]);
        for (var i = 2; i < xy.Length; i += 2) p.LineTo(xy[i], xy[i + 1]);
    });

    /// <summary>A smooth closed curve through the points (x, y pairs): a Catmull-Rom loop as cubic pieces.</summary>
    public static SKPath Blob(params float[] xy) => Path(p =>
    {
        var n = xy.Length / 2;
        SKPoint P(int i) => new(xy[(i + n) % n * 2], xy[(i + n) % n * 2 + 1]);
        p.MoveTo(P(0));
        for (var i = 0; i < n; i++)
        {
            var (a, b, c, d) = (P(i - 1), P(i), P(i + 1), P(i + 2));
            p.CubicTo(b.X + (c.X - a.X) / 6, b.Y + (c.Y - a.Y) / 6, c.X - (d.X - b.X) / 6, c.Y - (d.Y - b.Y) / 6, c.X, c.Y);
        }
        p.Close();
    });

    /// <summary>A smooth open curve through the points, for strokes (hair strands, strings, cracks).</summary>
    public static SKPath Curve(params float[] xy) => Path(p =>
    {
        var n = xy.Length / 2;
        SKPoint P(int i) => new(xy[Math.Clamp(i, 0, n - 1) * 2], xy[Math.Clamp(i, 0, n - 1) * 2 + 1]);
        p.MoveTo(P(0));
        for (var i = 0; i < n - 1; i++)
        {
            var (a, b, c, d) = (P(i - 1), P(i), P(i + 1), P(i + 2));
            p.CubicTo(b.X + (c.X - a.X) / 6, b.Y + (c.Y - a.Y) / 6, c.X - (d.X - b.X) / 6, c.Y - (d.Y - b.Y) / 6, c.X, c.Y);
        }
    });

    /// <summary>A copy of a path mirrored about x = 0 (paired parts: left and right of a symmetric thing).</summary>
    public static SKPath MirrorX(SKPath path) => Path(b => b.AddPath(path, SKMatrix.CreateScale(-1, 1), SKPathAddMode.Append));

    /// <summary>Runs a drawing with the canvas moved, turned (degrees, counter-clockwise) and scaled.</summary>
    public static void With(SKCanvas c, float x, float y, float degrees, float scale, Action draw)
    {
        c.Save();
        c.Translate(x, y);
        c.RotateDegrees(degrees);
        c.Scale(scale);
        draw();
        c.Restore();
    }
}
