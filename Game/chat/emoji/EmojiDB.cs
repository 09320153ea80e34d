using System.Text;
using System.Text.RegularExpressions;
using Game.art.emoji;
using Game.shell.data;
using Platform.Core;
using Platform.Data;
using Platform.Engine;
using Platform.Text;
using Platform.UI.Layout;
using Platform.UI.Widgets;

namespace Game.chat.emoji;

/// <summary>
/// The emoji a text can show (Content/chat/emoji.json, drawn by <see cref="EmojiArt"/>): each with the short
/// code a text writes it as and its Unicode form, and the template of the image that shows one over a text.
/// <see cref="InitDB"/> builds the two look-up maps and the expression that finds short codes (each code
/// matched exactly as written, the first entry of a code winning); parsing turns each code found into one
/// ideographic space, over which <see cref="EmojiText"/> puts the emoji's image.
/// </summary>
public sealed class EmojiDB
{
    public static readonly int DefaultEmojiImageSize = 24;

    public static bool initializing;

    const string TableFile = "chat/emoji.json";

    public string regex = "";
    public Regex? ShortCodeRegexEmoji;
    public SceneObject? emojiImage;
    public List<Emoji> emojis = [];
    public bool emojiNativeSize;

    readonly Queue<EmojiImage> emotionsCache = new();
    readonly Dictionary<Category, List<Emoji>> emojisCategoryMap = [];
    public readonly Dictionary<string, Emoji> emojiUnicodeMap = new(StringComparer.Ordinal);
    public readonly Dictionary<string, Emoji> emojiShortCodeMap = new(StringComparer.Ordinal);

    [NonSerialized] public bool init;

    static readonly Lazy<EmojiDB> shared = new(() => Load(BuiltInContent.Read(TableFile) ?? "{}", TableFile));

    /// <summary>The game's emoji.</summary>
    public static EmojiDB Shared => shared.Value;

    // ---- building ----

    /// <summary>Builds the maps and the expression once; a code is escaped, so that ":)" matches itself.</summary>
    public void InitDB()
    {
        if (!init)
        {
            emojiUnicodeMap.Clear();
            emojiShortCodeMap.Clear();
            var alternatives = new StringBuilder();
            foreach (var e in emojis)
                if (e != null && e.unicode.Length > 0) emojiUnicodeMap.TryAdd(e.unicode, e);
            foreach (var e in emojis)
            {
                if (e == null || e.shortCode.Length == 0 || !emojiShortCodeMap.TryAdd(e.shortCode, e)) continue;
                alternatives.Append(Regex.Escape(e.shortCode)).Append('|');
            }
            if (alternatives.Length > 0) alternatives.Length--;
            regex = alternatives.ToString();
            ShortCodeRegexEmoji = null;
            init = true;
        }
        ShortCodeRegexEmoji ??= regex.Length > 0 ? new Regex(regex, RegexOptions.CultureInvariant) : null;
    }

    public Emoji? GetEmojiByShortcode(string shortCode) => emojiShortCodeMap.GetValueOrDefault(shortCode);

    public Emoji? GetEmojiByUnicode(string unicode) => emojiUnicodeMap.GetValueOrDefault(unicode);

    // ---- parsing ----

    /// <summary>The displayed string of a source text (same as <see cref="ParseEmojiByShortCode"/>; <paramref name="full"/> is not read).</summary>
    public string ParseEmoji(string value, bool full, Func<Emoji, StringBuilder, StringBuilder, bool>? emojiCallBack) =>
        ParseEmojiByShortCode(value, emojiCallBack);

    /// <summary>
    /// The displayed string of a source text: each short code found becomes what the callback appends for it
    /// (one character), the rest stays as written. The callback gets the emoji, the text shown so far without
    /// markup (its length is the emoji's character position) and the displayed string so far.
    /// </summary>
    public string ParseEmojiByShortCode(string value, Func<Emoji, StringBuilder, StringBuilder, bool>? emojiCallBack)
    {
        if (string.IsNullOrEmpty(value) || ShortCodeRegexEmoji == null) return "";
        var sb = new StringBuilder();
        var sb2 = new StringBuilder();
        var matches = ShortCodeRegexEmoji.Matches(value);
        if (matches.Count == 0)
        {
            sb.Append(StripRichTagsFromStr(value));
            return sb2.Append(value).ToString();
        }
        var rest = 0;
        foreach (Match m in matches)
        {
            var at = value.IndexOf(m.Value, rest, StringComparison.Ordinal);
            if (at < 0) continue;
            sb2.Append(value, rest, at - rest);
            // What shows so far, read the way the text reads its markup: a tag the text hides takes no place.
            sb.Clear().Append(StripRichTagsFromStr(sb2.ToString()));
            if (emojiCallBack != null && emojiShortCodeMap.TryGetValue(m.Value, out var emoji)) emojiCallBack(emoji, sb, sb2);
            rest = at + m.Value.Length;
        }
        sb2.Append(value, rest, value.Length - rest);
        return sb2.ToString();
    }

    /// <summary>
    /// The text as a text shows it: without "\r" and "\n" and without the markup the game's texts read (a tag
    /// that a text would show as typed, such as one inside a player's literal text, stays). A failure is
    /// logged and gives "".
    /// </summary>
    public static string StripRichTagsFromStr(string richStr)
    {
        try
        {
            return RichTextParser.Parse(richStr.Replace("\r", "", StringComparison.Ordinal).Replace("\n", "", StringComparison.Ordinal)).Text;
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException or FormatException)
        {
            Log.Error("[Common]**ERR @ StripRichTagsFromStr: " + e.Message);
            return "";
        }
    }

    // ---- images ----

    /// <summary>Gives <paramref name="callback"/> an image showing <paramref name="emoji"/>, at once.</summary>
    public void GetEmojiImage(Emoji? emoji, Action<EmojiImage> callback)
    {
        EmojiImage? ei = null;
        if (emotionsCache.Count > 0)
        {
            var cached = emotionsCache.Dequeue();
            if (cached.Owner is { IsAlive: true }) ei = cached;
        }
        ei ??= SceneObject.Instantiate(emojiImage ?? throw new InvalidOperationException("The emoji database has no image template."))
            .GetBehaviour<EmojiImage>() ?? throw new InvalidOperationException("The emoji image template has no EmojiImage.");
        if (emoji != null) ei.emoji = emoji;
        callback(ei);
    }

    /// <summary>Takes an image back: it stops, is taken off its text and destroyed.</summary>
    public void Recycle(EmojiImage? ei)
    {
        if (ei?.Owner is not { IsAlive: true } || emotionsCache.Contains(ei)) return;
        ei.Destroy();
        emotionsCache.Enqueue(ei);
    }

    // ---- the game's database ----

    internal static EmojiDB Load(string json, string source)
    {
        var db = new EmojiDB { emojiImage = ImageTemplate() };
        foreach (var row in RecordTable.Read<EmojiRecord>(json, "emojis", source, r => r.Problem()))
            db.emojis.Add(new Emoji
            {
                shortCode = row.shortCode,
                unicode = row.unicode,
                index = row.index,
                category = Category.All,
                sprites = [.. EmojiArt.FramesOf(row.picture)],
            });
        return db;
    }

    /// <summary>
    /// The image template: anchored at the text's top-left corner, its pivot at three quarters of its height
    /// on its right edge, so that the placement's position (a character's middle moved by half the image's
    /// size to the right and a quarter up) centres the image over that character.
    /// </summary>
    internal static SceneObject ImageTemplate()
    {
        var template = SceneObject.CreateTemplate("Emoji Image", new RectTransform());
        var rt = (RectTransform)template.Transform;
        rt.SetAnchors(new System.Numerics.Vector2(0, 1), new System.Numerics.Vector2(0, 1));
        rt.Pivot = new System.Numerics.Vector2(1, 0.75f);
        rt.SizeDelta = new System.Numerics.Vector2(DefaultEmojiImageSize, DefaultEmojiImageSize);
        template.AddBehaviour<Image>(i =>
        {
            i.PreserveAspect = true;
            i.RaycastTarget = true;
        });
        template.AddBehaviour<EmojiImage>();
        return template;
    }
}
