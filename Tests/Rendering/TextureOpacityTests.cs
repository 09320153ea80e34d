using Platform.Rendering;

namespace Tests.Rendering;

public class TextureOpacityTests
{
    /// <summary>For every row and every span of columns, a row is opaque over the span exactly when each texel of
    /// it is: rows of many runs (an atlas row across many sprites), one run, none, and all opaque.</summary>
    [Fact]
    public void A_row_is_opaque_over_a_span_exactly_when_every_texel_of_it_is()
    {
        const int w = 41;
        string[] rows =
        [
            "##..###.#...####.##.#.#...#####..#.##.###",
            "...........###########...................",
            ".........................................",
            "#########################################",
        ];
        var texture = new Texture(w, rows.Length, name: "runs");
        for (var y = 0; y < rows.Length; y++)
            for (var x = 0; x < w; x++)
                texture.SetPixel(x, y, rows[y][x] == '#' ? Color.White : Color.White.WithAlpha(0.5f));
        var opacity = TextureOpacity.Of(texture);
        for (var y = 0; y < rows.Length; y++)
            for (var x0 = 0; x0 < w; x0++)
                for (var x1 = x0; x1 < w; x1++)
                    Assert.True(rows[y][x0..(x1 + 1)].All(c => c == '#') == opacity.RowOpaque(y, x0, x1), $"row {y}, {x0}..{x1}");
    }
}
