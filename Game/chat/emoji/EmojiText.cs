using System.Collections;
using System.Numerics;
using System.Text;
using Platform.Core;
using Platform.Engine;
using Platform.Rendering;
using Platform.UI.Layout;
using Platform.UI.Widgets;

namespace Game.chat.emoji;

// The label widget, not the text namespace.
using Text = Platform.UI.Widgets.Text;
using TextLayout = Platform.UI.Widgets.TextLayout;

/// <summary>
/// Animated emoji inside a text. The source text writes them as short codes; the text shows an ideographic
/// space in place of each, and once the text is laid out this puts the emoji's image over that character.
/// It reads the characters' boxes from the text's glyph hook each time the text lays its glyphs out again:
/// the boxes in character order, one a drawn character, are the stream an emoji's position counts in
/// (an ordinary space draws nothing and takes no place in it, which the database's space entry accounts for;
/// the ideographic space keeps its box).
/// </summary>
public sealed class EmojiText : Behaviour, ITextGlyphReceiver
{
    public string sourceText = "";
    Dictionary<int, EmojiPostion> emDic = [];
    bool isPlaying = true;
    Text? text;
    public bool updateUI;
    public EmojiDB? DB;

    /// <summary>The boxes of the drawn characters of the text's last layout, in character order.</summary>
    readonly List<RectF> store_vertices = [];

    Routine? placing;

    /// <summary>The placed emoji by character position (for tests and tools).</summary>
    public IReadOnlyDictionary<int, EmojiPostion> Placements => emDic;

    protected override void OnCreate()
    {
        text = GetBehaviour<Text>();
        updateUI = false;
        DB?.InitDB();
        InitEmojiText();
    }

    protected override void OnDestroyed() => Clear();

    // A copy (a list's row made from its template) places its own emoji.
    protected override void OnCloned(Behaviour original)
    {
        emDic = [];
        placing = null;
    }

    public string SourceText
    {
        get => sourceText;
        set
        {
            if (string.IsNullOrEmpty(value))
            {
                if (sourceText.Length == 0) return;
                sourceText = "";
                ClearEmoji();
                return;
            }
            if (value == sourceText) return;
            sourceText = value;
            UpdateText();
        }
    }

    public bool IsPlaying
    {
        get => isPlaying;
        set
        {
            if (isPlaying == value) return;
            isPlaying = value;
            foreach (var p in emDic.Values) p.IsPlaying = value;
        }
    }

    public void Play() => IsPlaying = true;

    public void StopPlaying() => IsPlaying = false;

    public void UpdateText()
    {
        updateUI = false;
        DB?.InitDB();
        InitEmojiText();
    }

    /// <summary>Shows the source text with its short codes turned into places for their images.</summary>
    public void InitEmojiText()
    {
        ClearEmoji();
        if (DB == null || text == null) return;
        var spaceMinus = 0;
        text.Content = DB.ParseEmojiByShortCode(sourceText, (emoji, sb, sb2) => AddEmoji(emoji, sb, sb2, ref spaceMinus));
        // The new placements wait for their places, also when the shown text (and so its glyphs) stayed the same.
        updateUI = false;
        if (store_vertices.Count > 0) ModifyVertices(store_vertices);
    }

    public void Clear()
    {
        updateUI = false;
        ClearEmoji();
    }

    /// <summary>Returns every image shown over the text to the database and forgets the placements.</summary>
    public void ClearEmoji()
    {
        text ??= GetBehaviour<Text>();
        if (DB != null && text != null)
            foreach (var image in text.Owner.GetBehavioursInChildren<EmojiImage>())
                DB.Recycle(image);
        emDic.Clear();
    }

    /// <summary>
    /// One short code found while parsing: it takes the next character of the shown text (an ideographic
    /// space; the database's space entry keeps its space) and, unless it is the space entry, a placement at
    /// its position among the drawn characters. A space draws nothing, so each space before an emoji moves
    /// the emoji one position down; the placement is looked up and kept under that same position.
    /// </summary>
    public bool AddEmoji(Emoji? emoji, StringBuilder sb, StringBuilder sb2, ref int space_minus)
    {
        if (emoji == null) return false;
        var key = sb.Length - space_minus;
        var space = emoji.shortCode == " ";
        if (space) space_minus++;
        else if (emDic.TryGetValue(key, out var placed)) placed.emoji = emoji;
        else emDic[key] = new EmojiPostion(emoji, (int)(text?.FontSize ?? EmojiDB.DefaultEmojiImageSize), DB);
        var shown = space ? " " : TextLayout.PlaceholderChar.ToString();
        sb.Append(shown);
        sb2.Append(shown);
        return true;
    }

    /// <summary>The text's glyphs were laid out again: keep their boxes and place the images over them.</summary>
    public void OnGlyphsRebuilt(Text laidOut, TextLayout layout)
    {
        store_vertices.Clear();
        store_vertices.AddRange(layout.Glyphs.Concat(layout.Placeholders).GroupBy(g => g.CharIndex).OrderBy(g => g.Key)
            .Select(g => g.Select(q => q.Rect).Aggregate(Union)));
        updateUI = false;
        ModifyVertices(store_vertices);
    }

    /// <summary>Takes each placement's corners from the box it stands on, then places the images a moment later.</summary>
    public void ModifyVertices(IReadOnlyList<RectF> verts)
    {
        if (!IsActiveAndEnabled || text == null || text.Content.Length == 0) return;
        foreach (var (key, placement) in emDic)
        {
            if (key < 0 || key >= verts.Count) continue;
            var box = verts[key];
            // The box in the text's own frame from its top-left corner, y up, raised by three units.
            placement.verts = [new Vector2(box.X, -box.Y + 3), new Vector2(box.XMax, -box.YMax + 3)];
        }
        if (placing != null) StopRoutine(placing);
        placing = StartRoutine(UpdateEI());
    }

    IEnumerator UpdateEI()
    {
        if (updateUI) yield break;
        yield return Wait.Seconds(0.01f);
        placing = null;
        try
        {
            foreach (var placement in emDic.Values) placement.parent = (RectTransform)Transform;
        }
        catch (InvalidOperationException e)
        {
            Log.Error("Placing the emoji of a text failed: " + e.Message);
        }
        updateUI = true;
        UiLayout.ForceRebuild((RectTransform)Transform);
        if (Owner.Parent?.GetBehaviour<VerticalLayoutGroup>() is { } group)
        {
            group.Enabled = false;
            group.Enabled = true;
        }
    }

    static RectF Union(RectF a, RectF b)
    {
        var (x0, y0) = (MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y));
        return new RectF(x0, y0, MathF.Max(a.XMax, b.XMax) - x0, MathF.Max(a.YMax, b.YMax) - y0);
    }

    /// <summary>One emoji placed over a text: its image, as wide and high as the text's font size.</summary>
    public sealed class EmojiPostion
    {
        public int size;
        Emoji? _emoji;
        public EmojiImage? _ei;
        RectTransform? _parent;
        int _frame = -1;
        public Vector2[]? verts;
        public EmojiDB? DB;

        public EmojiPostion(Emoji emoji, int size, EmojiDB? db)
        {
            this.size = size;
            DB = db;
            this.emoji = emoji;
        }

        public Emoji? emoji
        {
            get => _emoji;
            set
            {
                _emoji = value;
                DB?.GetEmojiImage(value, image =>
                {
                    if (_ei != null && !ReferenceEquals(_ei, image)) DB.Recycle(_ei);
                    _ei = image;
                    image.rectTransform.SizeDelta = new Vector2(size, size);
                    Replace();
                });
            }
        }

        public RectTransform? parent
        {
            get => _parent;
            set
            {
                _parent = value;
                Replace();
            }
        }

        /// <summary>A still frame (above 0), or -1 to play.</summary>
        public int frame
        {
            get => _frame;
            set
            {
                _frame = value;
                Replace();
            }
        }

        public bool IsPlaying
        {
            get => _ei is { IsPlaying: true };
            set
            {
                if (_ei != null) _ei.IsPlaying = value;
            }
        }

        /// <summary>Puts the image over its character: its middle moved by half its size to the right and a quarter up.</summary>
        public void Replace()
        {
            if (_ei != null && _frame > 0) _ei.GotoAndStop(_frame);
            if (_ei == null || _parent == null) return;
            if (!ReferenceEquals(_ei.Owner.Parent, _parent.Owner)) _ei.Owner.SetParent(_parent.Owner, keepWorldPosition: false);
            _ei.rectTransform.AnchoredPosition = verts is [var a, var b]
                ? new Vector2((a.X + b.X) / 2 + size / 2f, size / 2f + (a.Y + b.Y) / 2 - size / 4f)
                : Vector2.Zero;
        }
    }
}
