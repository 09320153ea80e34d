using System.Numerics;
using Platform.Engine;
using Platform.Input;
using Platform.Rendering;
using Platform.Services;
using Platform.Services.Device;
using Platform.UI.Layout;
using Platform.UI.TextInput;
using Platform.UI.Widgets;

namespace Tests.UI;

/// <summary>Editing in a text field as in any desktop field: by whole characters (emoji, Thai clusters),
/// select-all, Home/End, paste, every key press of a frame, and a long text scrolled to the caret.</summary>
public class TextFieldEditingTests : UiFixture
{
    InputField Field(int limit = 0, float width = 320)
    {
        var canvas = NewCanvas();
        var field = UiFactory.InputField(canvas.Owner, "Field", "", limit);
        field.RectTransform.Place(Vector2.Zero, new Vector2(100, 100), new Vector2(width, 52));
        Runtime.Step();
        Click(Screen720(110, 120));
        Assert.True(field.IsFocused);
        return field;
    }

    /// <summary>One frame in which each key is pressed once, in order (a key named twice is pressed twice).</summary>
    void Press(params string[] keys)
    {
        Frame(() =>
        {
            foreach (var k in keys)
            {
                if (k.StartsWith("Ctrl+", StringComparison.Ordinal))
                {
                    InputState.SetKey("Control", true);
                    InputState.PressKey(k[5..]);
                }
                else InputState.PressKey(k);
            }
        });
        Frame(() =>
        {
            InputState.SetKey("Control", false);
            foreach (var k in keys) InputState.SetKey(k.StartsWith("Ctrl+", StringComparison.Ordinal) ? k[5..] : k, false);
        });
    }

    void Typed(string text) => Frame(() => InputState.Type(text));

    [Theory]
    // Backspace and Delete take a whole character: an emoji, a family joined by ZWJ, a skin tone, a Thai cluster.
    [InlineData("a😀b", "Backspace Backspace", "a", 1)]
    [InlineData("x👨‍👩‍👧👍🏽", "Backspace", "x👨‍👩‍👧", 9)]
    [InlineData("ก้าน", "Backspace Backspace", "ก้", 2)]
    [InlineData("😀😀", "Left Delete", "😀", 2)]
    [InlineData("😀😀", "Home Right Backspace", "😀", 0)]
    // Home and End, and Ctrl+A replacing or removing everything.
    [InlineData("abc", "Home x End y", "xabcy", 5)]
    [InlineData("Lancelot", "Ctrl+A z", "z", 1)]
    [InlineData("Lancelot", "Ctrl+A Backspace", "", 0)]
    [InlineData("Lancelot", "Ctrl+A Left q", "qLancelot", 1)]
    // Paste at the caret, as one line.
    [InlineData("Sir", "Home Ctrl+V", "Lan celotSir", 9)]
    [InlineData("Sir", "Ctrl+A Ctrl+V", "Lan celot", 9)]
    public void Edits_by_whole_characters(string start, string steps, string text, int caret)
    {
        ServiceRegistry.Clipboard = new LocalClipboard(useSystemClipboard: false);
        ServiceRegistry.Clipboard.SetText("  Lan\ncelot \n");
        var field = Field();
        Typed(start);
        foreach (var step in steps.Split(' '))
        {
            if (step.Length == 1 && !char.IsAsciiLetterUpper(step[0])) Typed(step);
            else Press(step);
        }
        Assert.Equal((text, caret), (field.Text, field.CaretPosition));
        Assert.Equal(text, field.TextComponent!.Content);
        Assert.DoesNotContain('\uFFFD', field.Text);
        ServiceRegistry.Reset();
    }

    [Fact]
    public void Twenty_presses_in_one_frame_are_twenty_edits()
    {
        var field = Field();
        Typed("abcdefghijklmnopqrstuvwxyz");
        Press(Enumerable.Repeat("Backspace", 20).ToArray());
        Assert.Equal("abcdef", field.Text);
        Press("Left", "Left", "Left", "Delete", "Delete");
        Assert.Equal("abcf", field.Text);
        // Repeats of a held key count as presses too, without a new key-down.
        Frame(() => InputState.SetKey("Backspace", true));
        Frame(() => InputState.PressKey("Backspace", repeat: true));
        Assert.False(InputState.KeyWentDown("Backspace"));
        Assert.Equal("af", field.Text);
    }

    [Fact]
    public void The_limit_counts_characters_not_code_units()
    {
        var field = Field(limit: 4);
        Typed("😀👍🏽ก้x");
        Assert.Equal("😀👍🏽ก้x", field.Text);
        Typed("y");
        Assert.Equal("😀👍🏽ก้x", field.Text);
        // A mark that joins the character before the caret adds no character.
        Press("Backspace");
        Typed("ab");
        Assert.Equal("😀👍🏽ก้a", field.Text);
        field.Text = "😀😀😀😀😀😀";
        Assert.Equal("😀😀😀😀", field.Text);
    }

    /// <summary>A text of any length scrolls: the caret stays at the field's right end and the characters
    /// before it are drawn up to it, however many field widths the text runs to; Home brings its start back.</summary>
    [Theory]
    [InlineData(40)]
    [InlineData(65)]
    [InlineData(254)]
    public void A_long_text_scrolls_to_keep_the_caret_in_view(int length)
    {
        var field = Field(width: 160);
        var area = (RectTransform)field.Owner.Find("Text Area")!.Transform;
        Typed(new string('W', length));
        Frame();
        Assert.True(field.ScrollOffset > 0);
        var caret = field.Caret!.RectTransform.ScreenRect;
        var view = area.ScreenRect;
        Assert.InRange(caret.X + caret.Width, view.X + view.Width * 0.8f, view.X + view.Width + 0.01f);
        // The last characters are drawn inside the field, ending at the caret.
        var shown = GlyphsIn(view);
        Assert.True(shown.Count > 3, $"{shown.Count} characters of {length} show in the field");
        Assert.InRange(shown.Max(g => g.XMax), caret.X - caret.Width * 4, caret.X + 0.5f);

        Press("Home");
        Frame();
        Assert.Equal(0, field.ScrollOffset);
        Assert.InRange(field.Caret.RectTransform.ScreenRect.X, view.X - 0.01f, view.X + 1);
        Assert.InRange(GlyphsIn(view).Min(g => g.X), view.X - 0.5f, view.X + 4);
    }

    /// <summary>The text's glyphs drawn this frame that lie (partly) inside <paramref name="view"/> (screen pixels, y down).</summary>
    static List<RectF> GlyphsIn(RectF view)
    {
        // In the text's colour and wider than the caret, which is drawn in that colour too.
        return FrameRenderer.Build().Quads.Where(q => q.A.Color == UiTheme.TextDark)
            .Select(q => RectF.FromMinMax(Vector2.Min(q.A.Position, q.C.Position), Vector2.Max(q.A.Position, q.C.Position)))
            .Where(r => r.Width > 3 && r.Overlaps(view)).ToList();
    }
}
