using Game.art.painting;
using Platform.Rendering;
using Platform.World2D;
using SkiaSharp;

namespace Game.art.figures;

/// <summary>
/// Gathers the looks while the character art is generated: each piece goes onto the atlas under
/// "look key/part", and the look remembers its pieces in the order they were given.
/// </summary>
internal sealed class LookBook(AtlasBuilder atlas)
{
    readonly Dictionary<string, List<string>> partsByLook = [];
    readonly Dictionary<string, List<string>> keysByKind = [];

    public AtlasBuilder Atlas => atlas;

    public void Piece(string kind, string look, string part, RectF bounds, Action<SKCanvas> draw)
    {
        if (!partsByLook.TryGetValue(look, out var parts))
        {
            partsByLook[look] = parts = [];
            if (!keysByKind.TryGetValue(kind, out var keys)) keysByKind[kind] = keys = [];
            keys.Add(look);
        }
        parts.Add(part);
        atlas.Add(CharacterArt.PieceKey(look, part), bounds, draw);
    }

    /// <summary>After the atlas is built: every look's pieces with their sprites, and the keys by kind.</summary>
    public (Dictionary<string, IReadOnlyList<LookPiece>> Looks, Dictionary<string, IReadOnlyList<string>> Kinds) Resolve(SpriteLibrary library)
    {
        var looks = partsByLook.ToDictionary(
            l => l.Key,
            l => (IReadOnlyList<LookPiece>)l.Value.Select(part => new LookPiece(part, library.Find(CharacterArt.PieceKey(l.Key, part))!)).ToArray());
        var kinds = keysByKind.ToDictionary(k => k.Key, k => (IReadOnlyList<string>)k.Value.ToArray());
        return (looks, kinds);
    }
}
