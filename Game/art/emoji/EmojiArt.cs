using Game.art.painting;
using Platform.Rendering;
using Platform.World2D;

namespace Game.art.emoji;

/// <summary>
/// The chat's 25 emoji, drawn by code once on first use into one texture, each in a few frames of a short
/// loop (a bounce, a blink, a pulse), and the mark that stands for an emoji or item the game does not know.
/// An emoji's frame is "Emoji/" + index + "/" + frame; the emoji of a chat message and of a text share them.
/// </summary>
public static class EmojiArt
{
    /// <summary>The emoji, by index: what each shows, for the content and the tests.</summary>
    public static readonly IReadOnlyList<string> Names =
    [
        "smile", "grin", "joy", "wink", "heart_eyes", "cool", "wow", "sad", "cry", "angry", "sleepy", "think", "kiss",
        "tongue", "blush", "dizzy", "heart", "broken_heart", "star", "fire", "sweat", "scream", "devil", "ghost", "party",
    ];

    public const int Frames = 4;

    public const string UnknownKey = "Emoji/unknown";

    const float PixelsPerUnit = 72f;

    static readonly Lazy<SpriteLibrary> library = new(Generate);

    public static int Count => Names.Count;

    public static string Key(int index, int frame) => "Emoji/" + index + "/" + frame;

    /// <summary>The frames of emoji <paramref name="index"/>, or none for an index the art lacks.</summary>
    public static IReadOnlyList<Sprite> FramesOf(int index) =>
        index >= 0 && index < Count ? [.. Enumerable.Range(0, Frames).Select(f => library.Value.Find(Key(index, f))!)] : [];

    /// <summary>The first frame of emoji <paramref name="index"/> (the picker's button, a message's still), or the unknown mark.</summary>
    public static Sprite Still(int index) => index >= 0 && index < Count ? library.Value.Find(Key(index, 0))! : Unknown;

    public static Sprite Unknown => library.Value.Find(UnknownKey)!;

    /// <summary>Draws every picture anew (the game draws them once, on first use).</summary>
    public static SpriteLibrary Generate()
    {
        var atlas = new AtlasBuilder("Emoji", PixelsPerUnit);
        for (var i = 0; i < Count; i++)
            for (var f = 0; f < Frames; f++)
            {
                var (name, frame) = (Names[i], f);
                atlas.Add(Key(i, f), EmojiPainter.Bounds, c => EmojiPainter.Emoji(c, name, frame));
            }
        atlas.Add(UnknownKey, EmojiPainter.Bounds, EmojiPainter.Unknown);
        var result = new SpriteLibrary();
        atlas.Build(result);
        return result;
    }
}
