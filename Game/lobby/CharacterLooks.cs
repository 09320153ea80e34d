using System.Collections.Concurrent;
using Game.art.figures;
using Platform.Core;
using Platform.Data;
using Platform.Engine;
using Platform.Rendering;
using Platform.World2D;

namespace Game.lobby;

/// <summary>
/// Joins the generated figure art to the dresser: the looks the catalogue names ("Look/KM0003",
/// "Look/FWEAPON_ANGEL/Mage") as <see cref="SuitData"/>, the hair templates and face sprites at the resource
/// paths the dresser loads, and the figure itself, a rig with its eleven body-part slots, face, dresser and
/// animations.
/// </summary>
public static class CharacterLooks
{
    static readonly ConcurrentDictionary<string, SuitData?> looks = new(StringComparer.Ordinal);

    /// <summary>The look of a catalogue name, or null for a name the art does not know (the catalogue warns).
    /// This is the look lookup the catalogue reader takes.</summary>
    public static SuitData? Find(string name) => looks.GetOrAdd(name, Make);

    /// <summary>The bare body, worn on parts 0 to 4 that no look dresses.</summary>
    public static SuitData Nude => Find(CharacterArt.NudeLook)!;

    /// <summary>The resource path of a built-in avatar, as the player HUD and the profile load it.</summary>
    public static string AvatarIconPath(int index) => "AvatarIcon/" + index;

    /// <summary>How many built-in avatars there are.</summary>
    public static int AvatarCount => CharacterArt.AvatarCount;

    /// <summary>Built-in avatar <paramref name="index"/>, or null for an index outside them (an uploaded picture is -1).</summary>
    public static Sprite? AvatarIcon(int index) =>
        index >= 0 && index < CharacterArt.AvatarCount ? CharacterArt.Library.Find(CharacterArt.AvatarKey(index)) : null;

    /// <summary>Puts the hair templates and face sprites under the dresser's resource paths, and the built-in
    /// avatars under "AvatarIcon/" + index. Hair templates are objects of the running game, so each run (and
    /// each test runtime) registers its own.</summary>
    public static void RegisterResources()
    {
        for (var a = 0; a < CharacterArt.AvatarCount; a++)
        {
            var index = a;
            ResourceLibrary.Register(AvatarIconPath(a), () => AvatarIcon(index));
        }
        for (var h = 0; h < CharacterArt.HairStyles; h++)
        {
            var index = h;
            ResourceLibrary.Register(CostumeManater.HairTemplatePath(index), () => CharacterArt.HairTemplate(index));
        }
        for (var s = 0; s < CharacterArt.FaceStyles; s++)
            for (var e = 1; e <= CharacterArt.FaceExpressions; e++)
                if (CharacterArt.Library.Find(CharacterArt.FaceKey(s, e)) is { } sprite)
                    ResourceLibrary.Register(FaceManager.FaceSpritePath(s, e), sprite);
    }

    /// <summary>
    /// A dressed figure under <paramref name="parent"/>: the art's rig with a slot behaviour on each of its
    /// body parts, the face switcher, the dresser (on the player's own figure when
    /// <paramref name="isPlayerCostume"/>) and the animator. The dresser dresses it when it is created.
    /// </summary>
    public static CostumeManater BuildFigure(SceneObject? parent, bool isPlayerCostume, Action<CostumeManater>? setup = null)
    {
        var rig = SpriteRig.Build(CharacterArt.Rig, CharacterArt.Library, parent);
        foreach (var part in CharacterArt.Parts)
        {
            if (!Enum.TryParse<BodyPart>(part, out var bodyPart) || rig.FindBone(CharacterArt.PartPath(part)!) is not { } bone)
                throw new InvalidOperationException($"The figure's part '{part}' is not a body-part slot of the rig.");
            bone.AddBehaviour<CostumePart>(p => p.bodyPart = bodyPart);
        }
        rig.Owner.AddBehaviour<Animator>(a => a.Controller = CharacterArt.Controller);
        rig.Owner.AddBehaviour<FaceManager>();
        rig.Owner.AddBehaviour<FigureCombatEvents>();
        return rig.Owner.AddBehaviour<CostumeManater>(m =>
        {
            m.nudeSuit = Nude;
            m.isPlayerCostume = isPlayerCostume;
            setup?.Invoke(m);
        });
    }

    static SuitData? Make(string name)
    {
        if (!CharacterArt.HasLook(name)) return null;
        var look = new SuitData { name = name };
        foreach (var piece in CharacterArt.Pieces(name))
        {
            if (Enum.TryParse<BodyPart>(piece.Part, out var part))
                look.list.Add(new CostumeImageData { type = ImageType.Sprite, sprite = piece.Sprite, bodyPart = part });
            else Log.Warning($"The look '{name}' has a piece for '{piece.Part}', which is no body-part slot.");
        }
        return look;
    }
}
