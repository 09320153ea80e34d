using Platform.Text;

namespace Tests.Text;

/// <summary>
/// The system fonts the text tests lay out with. Without them the tests fail with the install line rather than
/// passing on empty layouts.
/// </summary>
static class TestFonts
{
    public static TextSystem System
    {
        get
        {
            var system = TextSystem.Shared;
            Assert.True(system.Fonts.Missing.Count == 0,
                $"Fonts missing under {FontLibrary.SystemFontFolder}: {string.Join(", ", system.Fonts.Missing)}. " +
                $"Install them: apt-get install -y {string.Join(" ", FontLibrary.FontPackages)}");
            return system;
        }
    }

    public static FontLibrary Fonts => System.Fonts;

    public static TextLayout Layout(string text, TextSettings? settings = null) => System.Layout(text, settings ?? new TextSettings());

    /// <summary>The visible text of each line.</summary>
    public static string[] LineTexts(TextLayout layout) =>
        layout.Lines.Select(l => layout.Text.Substring(l.CharStart, l.CharLength)).ToArray();
}
