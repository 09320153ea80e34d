using Game.art.painting;
using Platform.Core;
using Platform.Engine;
using Platform.Rendering;
using Platform.World2D;

namespace Game.art.figures;

/// <summary>
/// The player figures' art: the chibi rig, the bare body, faces, hair styles, and every look an item can
/// put on, all drawn in code once (on first use) onto shared textures. Looks are named by the keys the
/// item catalogue uses ("Look/KM0003", "Look/HAT_PIRATE", "Look/FWEAPON_ANGEL/Mage"); each is a set of
/// sprites per body-part slot. See README.md in this folder.
/// </summary>
public static class CharacterArt
{
    public const string NudeLook = "Look/Nude";
    public const string HeadKey = "Body/Head";
    public const string ShadowKey = "Body/Shadow";

    public const int FaceStyles = FacePainter.Styles;
    public const int FaceExpressions = FacePainter.Expressions;
    public const int HairStyles = HairPainter.Styles;

    /// <summary>The bone the hair object hangs from, and the face's bone.</summary>
    public const string HairRootPath = CharacterRig.HairRoot;
    public const string FacePath = CharacterRig.Face;

    const float PixelsPerUnit = 128f;

    internal sealed record Generated(SpriteLibrary Library, Dictionary<string, IReadOnlyList<LookPiece>> Looks, Dictionary<string, IReadOnlyList<string>> Kinds);

    static readonly Lazy<Generated> generated = new(Generate);

    /// <summary>Every sprite of the figures, by key (pieces "Look/…/Part", faces, hair, head, shadow).</summary>
    public static SpriteLibrary Library => generated.Value.Library;

    /// <summary>A new copy of the figure's rig: bones at the paths the body-part slots use, the bare body
    /// on parts 0 to 4, face style 0, empty weapon, back, hat and mask parts, and no hair.</summary>
    public static RigDefinition Rig => CharacterRig.Definition();

    /// <summary>The animations of the figure (see <see cref="CharacterClips"/>).</summary>
    public static AnimationController Controller => CharacterClips.Controller;

    /// <summary>The eleven body-part slots of the rig, in slot order.</summary>
    public static IReadOnlyList<string> Parts { get; } = CharacterRig.Parts.Select(p => p.Part).ToArray();

    /// <summary>The bone path of a body-part slot ("Weapon1" → "Bone/Spine1/Spine2/B_Arm/B_Grip/Weapon1").</summary>
    public static string? PartPath(string part) => CharacterRig.Parts.FirstOrDefault(p => p.Part == part).Path;

    /// <summary>All look keys by kind (<see cref="LookKind"/>), in a fixed order.</summary>
    public static IReadOnlyDictionary<string, IReadOnlyList<string>> LookKeys => generated.Value.Kinds;

    public static bool HasLook(string look) => generated.Value.Looks.ContainsKey(look);

    /// <summary>The pieces of a look in order; an unknown key gives none and a warning.</summary>
    public static IReadOnlyList<LookPiece> Pieces(string look)
    {
        if (generated.Value.Looks.TryGetValue(look, out var pieces)) return pieces;
        Log.Warning($"There is no character look '{look}'.");
        return [];
    }

    /// <summary>The sprite a look puts on one part, or null when the look leaves that part alone.</summary>
    public static Sprite? Piece(string look, string part) =>
        generated.Value.Looks.TryGetValue(look, out var pieces) ? pieces.FirstOrDefault(p => p.Part == part).Sprite : null;

    /// <summary>How many built-in avatar pictures there are ("AvatarIcon/0" and on).</summary>
    public static int AvatarCount => AvatarPainter.Avatars.Length;

    /// <summary>The sprite key of a built-in avatar picture.</summary>
    public static string AvatarKey(int index) => "Avatar/" + index;

    /// <summary>The sprite key of a face style's expression (1..4): "Face/face2/face2-3".</summary>
    public static string FaceKey(int style, int expression) => $"Face/face{style}/face{style}-{expression}";

    /// <summary>The sprite key of a hair style's back or front piece: "Hair/Hair3/Back".</summary>
    public static string HairKey(int style, bool front) => $"Hair/Hair{style}/{(front ? "Front" : "Back")}";

    /// <summary>
    /// A hair object to copy under the hair bone: "Hair" + index with the children "Back" (behind the
    /// body) and "Front" (over the face), each a plain sprite renderer in greys, so a tint of the whole
    /// object gives the hair colour. Made in the current runtime; null for an index without a style.
    /// </summary>
    public static SceneObject? HairTemplate(int index)
    {
        if (index < 0 || index >= HairStyles) return null;
        var library = Library;
        var hair = SceneObject.CreateTemplate("Hair" + index);
        foreach (var (front, order) in new[] { (false, CharacterRig.HairBackOrder), (true, CharacterRig.HairFrontOrder) })
        {
            var piece = new SceneObject(front ? "Front" : "Back");
            piece.SetParent(hair, keepWorldPosition: false);
            piece.AddBehaviour<SpriteRenderer>(r =>
            {
                r.Sprite = library.Find(HairKey(index, front));
                r.OrderInLayer = order;
            });
        }
        return hair;
    }

    internal static string PieceKey(string look, string part) => look + "/" + part;

    internal static Generated Generate()
    {
        var atlas = new AtlasBuilder("Character", PixelsPerUnit);
        var book = new LookBook(atlas);
        atlas.Add(HeadKey, FacePainter.HeadBounds, FacePainter.Head);
        atlas.Add(ShadowKey, FacePainter.ShadowBounds, FacePainter.Shadow);
        for (var s = 0; s < FaceStyles; s++)
            for (var e = 1; e <= FaceExpressions; e++)
            {
                var (style, expression) = (s, e);
                atlas.Add(FaceKey(s, e), FacePainter.FaceBounds, c => FacePainter.Face(c, style, expression));
            }
        for (var h = 0; h < HairStyles; h++)
        {
            var style = HairPainter.Of(h);
            atlas.Add(HairKey(h, false), HairPainter.Bounds, c => HairPainter.DrawBack(c, style, Palette.Hair));
            atlas.Add(HairKey(h, true), HairPainter.Bounds, c => HairPainter.DrawFront(c, style, Palette.Hair));
        }
        for (var a = 0; a < AvatarCount; a++)
        {
            var avatar = a;
            atlas.Add(AvatarKey(a), AvatarPainter.Bounds, c => AvatarPainter.Draw(c, avatar));
        }
        OutfitPainter.AddLook(book, LookKind.Nude, NudeLook, OutfitPainter.Nude);
        EquipmentLooks.AddTo(book);
        FashionLooks.AddTo(book);
        var library = new SpriteLibrary();
        atlas.Build(library);
        var (looks, kinds) = book.Resolve(library);
        return new Generated(library, looks, kinds);
    }
}
