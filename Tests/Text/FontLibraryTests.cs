/*
 * Checks how text is matched to font files: which face draws each script, which bold and italic
 * styles come from files and which are faked, and what happens when fonts are missing. The first
 * tests lay text out with the shared TestFonts and inspect the glyphs, whose CharIndex leads back
 * to the character drawn. The last two build a FontLibrary on a temporary folder of their own and
 * capture the log, so they do not depend on the shared fonts being incomplete.
 */
using Platform.Core;
using Platform.Text;

namespace Tests.Text;

public class FontLibraryTests
{
    public static TheoryData<string, string> NineLanguages => new()
    {
        { "English", "Close the window" },
        { "Thai", "ปิดหน้าต่างนี้ก่อนที่จะไป" },
        { "French", "Fermer la fenêtre, ça coûte où ?" },
        { "Spanish", "¿Cerrar la ventana? Sí, añádelo" },
        { "Russian", "Закрыть окно, ёжик" },
        { "Korean", "창 닫기 한국어" },
        { "Japanese", "ウィンドウを閉じる。ひらがな" },
        { "Chinese", "关闭窗口，中文繁體" },
        { "Vietnamese", "Đóng cửa sổ Tiếng Việt ữ ặ" },
    };

    [Theory]
    [MemberData(nameof(NineLanguages))]
    public void Every_language_finds_a_glyph_for_every_character(string language, string sample)
    {
        var layout = TestFonts.Layout(sample);
        // Without this, an empty layout would have no missing glyphs and would pass the check
        // below.
        Assert.NotEmpty(layout.Glyphs);
        // Glyph 0 is the font format's "missing glyph" box. CharIndex turns each one back into its
        // character, so the failure message shows what the fonts lack.
        var missing = layout.Glyphs.Where(g => g.GlyphId == 0).Select(g => layout.Text[g.CharIndex]).ToList();
        Assert.True(missing.Count == 0, $"{language}: no glyph for '{string.Concat(missing)}'");
    }

    /// <summary>
    /// TextScript is coarser than the writing systems: Chinese, kana and Hangul share Cjk, and
    /// Cyrillic counts as Latin, because one font family serves each group.
    /// </summary>
    [Theory]
    [InlineData("中文", TextScript.Cjk)]
    [InlineData("ひらがな", TextScript.Cjk)]
    [InlineData("한국어", TextScript.Cjk)]
    [InlineData("ภาษาไทย", TextScript.Thai)]
    [InlineData("Tiếng Việt", TextScript.Latin)]
    [InlineData("Русский", TextScript.Latin)]
    public void Each_script_is_drawn_with_its_own_font(string text, TextScript script)
    {
        var layout = TestFonts.Layout(text);
        Assert.All(layout.Glyphs, g =>
        {
            Assert.NotEqual(0, g.GlyphId);
            // The outer Face carries the faked styles, the inner one the font file's own face,
            // which knows its script.
            Assert.Equal(script, g.Face.Face.Script);
        });
    }

    [Fact]
    public void Mixed_text_switches_font_per_run_and_keeps_spaces_and_digits_in_the_run()
    {
        var layout = TestFonts.Layout("HP 100 ภาษาไทย 123 中文");
        string FaceOf(char c) => layout.Glyphs.First(g => layout.Text[g.CharIndex] == c).Face.Face.Family;
        Assert.Equal("Noto Sans", FaceOf('H'));
        Assert.Equal("Noto Sans Thai", FaceOf('ภ'));
        Assert.Equal("WenQuanYi Micro Hei", FaceOf('中'));
        // Three scripts give three faces: the digits and spaces between them bring in no fourth.
        Assert.Equal(3, layout.Glyphs.Select(g => g.Face.Face).Distinct().Count());
    }

    /// <summary>
    /// After the two styles asked for come the family, the bold and italic files used, then the
    /// faked bold and italic. Noto Sans has files for both styles; the Thai family has bold but
    /// needs its italic faked; the Chinese family has neither, so asking for both gives false,
    /// false, true, true.
    /// </summary>
    [Theory]
    [InlineData("Bold", true, false, "Noto Sans", true, false, false, false)]
    [InlineData("Italic", false, true, "Noto Sans", false, true, false, false)]
    [InlineData("Both", true, true, "Noto Sans", true, true, false, false)]
    [InlineData("ตัวหนา", true, false, "Noto Sans Thai", true, false, false, false)]
    [InlineData("ตัวเอียง", false, true, "Noto Sans Thai", false, false, false, true)]
    [InlineData("粗体", true, true, "WenQuanYi Micro Hei", false, false, true, true)]
    public void Styles_use_the_style_files_and_fake_what_a_family_lacks(string text, bool bold, bool italic,
        string family, bool boldFile, bool italicFile, bool fakeBold, bool fakeItalic)
    {
        // One glyph is enough, as each sample is written in a single script.
        var face = TestFonts.Layout(text, new TextSettings { Bold = bold, Italic = italic }).Glyphs[0].Face;
        Assert.Equal(family, face.Face.Family);
        Assert.Equal((boldFile, italicFile, fakeBold, fakeItalic), (face.Face.IsBold, face.Face.IsItalic, face.FakeBold, face.FakeItalic));
    }

    [Fact]
    public void Missing_fonts_are_reported_once_and_text_falls_back_to_what_exists()
    {
        using var log = new LogCapture();
        var folder = Directory.CreateTempSubdirectory("fonts-").FullName;
        try
        {
            // The folder gets one real font, the primary one, and a Thai file with the right name
            // but unusable content. The Chinese font is left out, so both kinds of loss are
            // covered.
            var latin = TestFonts.Fonts.Primary.Path;
            File.Copy(latin, Path.Combine(folder, Path.GetFileName(latin)));
            File.WriteAllText(Path.Combine(folder, "NotoSansThai-Regular.ttf"), "not a font");
            using var fonts = new FontLibrary(folder);

            Assert.Single(fonts.Faces);
            // A file that is present but cannot be read as a font counts as missing, just like an
            // absent one.
            Assert.Contains("NotoSansThai-Regular.ttf", fonts.Missing);
            Assert.Contains("wqy-microhei.ttc", fonts.Missing);
            Assert.Single(log.Lines, l => l.message.Contains("NotoSansThai-Regular.ttf has no usable face"));
            // Single demands exactly one line holding either text, so the advice on installing
            // fonts must not be repeated for each missing file.
            Assert.Single(log.Lines, l => l.message.Contains("apt-get") || l.message.Contains("fonts-wqy-microhei"));
            // Counted before layout, to be compared once text with unsupported characters has been
            // laid out.
            var logged = log.Lines.Count;

            var layout = TextLayout.Create(fonts, "Thai ไทย and 中文", new TextSettings());
            // Thai and Chinese characters stay in the layout and are given to the primary face,
            // even though it may have no glyph for them.
            Assert.All(layout.Glyphs, g => Assert.Same(fonts.Primary, g.Face.Face));
            Assert.True(layout.Size.Width > 0);
            Assert.Equal(logged, log.Lines.Count); // laying out with missing glyphs does not log again
        }
        finally
        {
            // The library is declared inside the try block, so it is disposed before the folder is
            // deleted.
            Directory.Delete(folder, true);
        }
    }

    [Fact]
    public void No_fonts_at_all_lays_out_empty_instead_of_failing()
    {
        using var log = new LogCapture();
        var folder = Directory.CreateTempSubdirectory("no-fonts-").FullName;
        try
        {
            using var fonts = new FontLibrary(folder);
            // An empty folder must leave the library usable with no faces; the constructor does
            // not throw.
            Assert.Empty(fonts.Faces);
            var system = new TextSystem(fonts, new GlyphAtlas(64));
            var block = new TextBlock(system) { Text = "<b>Hello</b> ไทย" };
            // Holds for blank quads and equally for no quads, since Assert.All accepts an empty
            // collection. The point is that reading them does not fail without a face.
            Assert.All(block.Quads, q => Assert.True(q.IsBlank));
            Assert.Contains(log.Lines, l => l.message.Contains("no text will show"));
        }
        finally
        {
            Directory.Delete(folder, true);
        }
    }
}
