using System.Globalization;
using Platform.Rendering;

namespace Game.chat.emoji;

/// <summary>
/// One emoji of the database: the short code a text writes it as (a single space is the counting entry, see
/// <see cref="EmojiText"/>), its Unicode form, its number in its category and its animation's frames.
/// </summary>
[Serializable]
public sealed class Emoji
{
    public string shortCode = "";
    public string unicode = "";
    public int index;
    public Category category;
    public List<Sprite> sprites = [];

    public override string ToString() => shortCode;

    /// <summary>The category's name, "_" and the index in three digits ("All_007").</summary>
    public string DefaultImageSourceName => category + "_" + index.ToString("D3", CultureInfo.InvariantCulture);

    /// <summary>The category's name, "_" and the index ("All_7").</summary>
    public string PackageImageSourceName => category + "_" + index.ToString(CultureInfo.InvariantCulture);

    /// <summary>24, or the width of the first frame that stands taller than what came before it.</summary>
    public int Width
    {
        get
        {
            var width = EmojiDB.DefaultEmojiImageSize;
            foreach (var frame in sprites)
                if (frame.Rect.Height > width) width = (int)frame.Rect.Width;
            return width;
        }
    }
}
