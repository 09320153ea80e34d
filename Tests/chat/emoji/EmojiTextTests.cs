using System.Numerics;
using Game.art.emoji;
using Game.chat.emoji;
using Platform.Engine;
using Platform.Rendering;
using Platform.Text;
using Platform.UI.Widgets;
using Tests.Text;
using Tests.UI;

namespace Tests.chat.emoji;

using Text = Platform.UI.Widgets.Text;

/// <summary>
/// Emoji in a text, laid out by the game's own text renderer: each short code becomes one ideographic space
/// with the emoji's image, as large as the font, centred over it. The image's place is found from the text's
/// glyph boxes (the ideographic space keeps a box although it draws nothing).
/// </summary>
public class EmojiTextTests : UiFixture
{
    static Emoji E(string code, int picture = 0) => new() { shortCode = code, unicode = code, sprites = [.. EmojiArt.FramesOf(picture)] };

    static EmojiDB Db(params Emoji[] emojis) => new() { emojis = [.. emojis], emojiImage = EmojiDB.ImageTemplate() };

    static readonly Emoji Smile = E(":smile:", 0), Heart = E(":heart:", 16), SmileAgain = E(":smile:", 5), Space = E(" ");

    readonly ITextRenderer before = Text.Renderer;

    public EmojiTextTests() => Text.Renderer = new ShapedTextRenderer(TestFonts.System);

    public override void Dispose()
    {
        Text.Renderer = before;
        base.Dispose();
    }

    (Text Text, EmojiText Emoji) Make(EmojiDB db, string source, bool rich = true)
    {
        var canvas = NewCanvas();
        var text = UiFactory.Label(canvas.Owner, "Line", "", 30, Color.White, Platform.UI.Layout.Alignment.Left);
        text.RichText = rich;
        text.RectTransform.Place(new Vector2(0, 1), new Vector2(100, -100), new Vector2(800, 60));
        var emoji = text.Owner.AddBehaviour<EmojiText>(e => e.DB = db);
        emoji.SourceText = source;
        Settle(text);
        return (text, emoji);
    }

    void Settle(Text text)
    {
        _ = text.Layout;
        Runtime.RunFrames(3);
    }

    static List<EmojiImage> Images(Text text) => text.Owner.GetBehavioursInChildren<EmojiImage>();

    /// <summary>The middle of the box of the character at <paramref name="index"/> of what the text shows, in the text's own frame (y up from its top-left).</summary>
    static Vector2 MiddleOf(Text text, int index)
    {
        var layout = text.Layout;
        var box = layout.Glyphs.Concat(layout.Placeholders).Single(g => g.CharIndex == index).Rect;
        return new Vector2(box.X + box.Width / 2, -(box.Y + box.Height / 2));
    }

    /// <summary>The middle of an image in the same frame.</summary>
    static Vector2 MiddleOf(EmojiImage image)
    {
        var rt = image.rectTransform;
        var size = rt.SizeDelta;
        return rt.AnchoredPosition + new Vector2((0.5f - rt.Pivot.X) * size.X, (0.5f - rt.Pivot.Y) * size.Y);
    }

    [Fact]
    public void A_code_between_two_letters_shows_as_one_space_with_the_image_over_it()
    {
        var (text, emoji) = Make(Db(Smile, Heart), "a:smile:b");
        Assert.Equal("a\u3000b", text.Content);
        var image = Assert.Single(Images(text));
        Assert.Equal([1], emoji.Placements.Keys);
        Assert.Equal(new Vector2(30, 30), image.rectTransform.SizeDelta);
        Assert.Same(Smile, image.emoji);
        // Over the middle character: its box's middle, raised by the three units of the placement.
        var offset = MiddleOf(image) - MiddleOf(text, 1);
        Assert.True(MathF.Abs(offset.X) < 0.5f && MathF.Abs(offset.Y - 3) < 0.5f, $"off by {offset}");

        // Without codes: shown as written, no image.
        emoji.SourceText = "plain text";
        Settle(text);
        Assert.Equal("plain text", text.Content);
        Assert.Empty(Images(text));
    }

    [Fact]
    public void Of_two_entries_with_one_code_the_first_is_used()
    {
        var db = Db(Smile, SmileAgain, Heart);
        var (text, emoji) = Make(db, ":smile: and :heart:");
        Assert.Equal([Smile, Heart], emoji.Placements.OrderBy(p => p.Key).Select(p => p.Value.emoji));
        Assert.Same(Smile, db.GetEmojiByShortcode(":smile:"));
        Assert.Equal(2, Images(text).Count);
    }

    [Fact]
    public void A_tag_before_a_code_shows_but_takes_no_place()
    {
        var (text, emoji) = Make(Db(Smile), "<b>x</b>:smile:");
        Assert.Equal("<b>x</b>\u3000", text.Content);
        Assert.Equal([1], emoji.Placements.Keys);
        var offset = MiddleOf(Assert.Single(Images(text))) - MiddleOf(text, 1);
        Assert.True(offset.Length() < 4, $"off by {offset}");
        // A tag the text shows as typed (inside a player's literal text) does take its places.
        emoji.SourceText = "<color=#FFE700>" + RichTextParser.Literal("<b>") + ":smile:</color>";
        Settle(text);
        Assert.Equal([3], emoji.Placements.Keys);
    }

    [Fact]
    public void With_the_space_entry_each_space_before_an_emoji_lowers_its_place()
    {
        var (text, emoji) = Make(Db(Smile, Heart, Space), "a b:smile:");
        Assert.Equal("a b\u3000", text.Content);
        Assert.Equal([2], emoji.Placements.Keys);
        // Spaces draw nothing, so the emoji is still over its own character.
        var offset = MiddleOf(Assert.Single(Images(text))) - MiddleOf(text, 3);
        Assert.True(offset.Length() < 4, $"off by {offset}");
        // Setting it up again keeps each emoji at its place, with its own image.
        emoji.SourceText = "a :smile: b :heart:";
        Settle(text);
        emoji.InitEmojiText();
        Settle(text);
        Assert.Equal([(1, Smile), (3, Heart)], emoji.Placements.OrderBy(p => p.Key).Select(p => (p.Key, p.Value.emoji!)));
        Assert.Equal(2, Images(text).Count);
    }

    [Fact]
    public void The_same_source_twice_does_nothing_and_an_empty_one_takes_the_images_away()
    {
        var (text, emoji) = Make(Db(Smile), "hi :smile:");
        var image = Assert.Single(Images(text));
        emoji.SourceText = "hi :smile:";
        Settle(text);
        Assert.Same(image, Assert.Single(Images(text)));
        emoji.SourceText = "";
        Settle(text);
        Assert.Empty(Images(text));
        Assert.Equal("hi \u3000", text.Content);
    }

    [Fact]
    public void Codes_are_matched_as_written_and_the_images_play_and_stop()
    {
        var db = Db(E(":)"), E("a.b"));
        db.InitDB();
        Assert.Equal(["x\u3000", "axb"], new[] { "x:)", "axb" }.Select(s => db.ParseEmojiByShortCode(s, (e, sb, sb2) => { sb2.Append('\u3000'); return true; })));
        Assert.Equal(new Color(0, 0, 0, 0), EmojiImage.AlphaTexture.GetPixel(0, 0));

        var (text, emoji) = Make(Db(Smile), ":smile:");
        var image = Assert.Single(Images(text));
        Assert.True(image.IsPlaying);
        var frame = image.CurFrame;
        Runtime.RunFrames(12);
        Assert.NotEqual(frame, image.CurFrame);
        emoji.StopPlaying();
        Assert.False(image.IsPlaying);
        emoji.Play();
        Assert.True(image.IsPlaying);
    }
}
