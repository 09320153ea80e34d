using System.Numerics;
using Platform.World2D;

namespace Game.art.figures;

/// <summary>
/// The chibi figure's skeleton: where each bone sits in its rest pose, in world units from the feet, facing
/// left (the lobby and the battles mirror it to face right). The head is about as tall as the rest of the
/// body. The far arm (on the leading side) holds the main weapon, the near arm the off-hand piece.
/// </summary>
internal static class CharacterRig
{
    public const string Hips = "Bone";
    public const string BackLeg = "Bone/Back_Leg";
    public const string FrontLeg = "Bone/Front_Leg";
    public const string Spine1 = "Bone/Spine1";
    public const string Spine2 = "Bone/Spine1/Spine2";
    public const string BackArm = "Bone/Spine1/Spine2/B_Arm";
    public const string BackGrip = "Bone/Spine1/Spine2/B_Arm/B_Grip";
    public const string FrontArm = "Bone/Spine1/Spine2/F_Arm";
    public const string FrontGrip = "Bone/Spine1/Spine2/F_Arm/F_Grip";
    public const string Neck = "Bone/Spine1/Spine2/Neck";
    public const string Head = "Bone/Spine1/Spine2/Neck/Head";
    public const string HeadImage = "Bone/Spine1/Spine2/Neck/Head/Head_Image";
    public const string Face = "Bone/Spine1/Spine2/Neck/Head/Head_Image/Face";
    public const string HairRoot = "Bone/Spine1/Spine2/Neck/Head/Hair_Root";

    /// <summary>Drawing order of the hair template's two pieces (behind the body, over the face).</summary>
    public const int HairBackOrder = -20;
    public const int HairFrontOrder = 14;

    /// <summary>The dressable parts, by the names of the body-part slots, in slot order.</summary>
    public static readonly (string Part, string Path, int Order)[] Parts =
    [
        ("Body", "Bone/Spine1/Body", 0),
        ("Front_Hand", "Bone/Spine1/Spine2/F_Arm/Front_Hand", 20),
        ("Back_Hand", "Bone/Spine1/Spine2/B_Arm/Back_Hand", -12),
        ("Front_Leg", "Bone/Front_Leg", -6),
        ("Back_Leg", "Bone/Back_Leg", -14),
        ("Weapon1", "Bone/Spine1/Spine2/B_Arm/B_Grip/Weapon1", -10),
        ("Weapon2", "Bone/Spine1/Spine2/F_Arm/F_Grip/Weapon2", 22),
        ("BackItem", "Bone/Spine1/Spine2/BackItem", -25),
        ("Hat", "Bone/Spine1/Spine2/Neck/Head/Hat", 16),
        ("BackFashion", "Bone/Spine1/Spine2/BackFashion", -30),
        ("Mask", "Bone/Spine1/Spine2/Neck/Head/Mask", 12),
    ];

    /// <summary>The first parts of <see cref="Parts"/> are the bare body, which the nude look fills.</summary>
    public const int BareParts = 5;

    /// <summary>Rest positions of every bone (parents first), relative to the parent.</summary>
    public static readonly (string Path, Vector2 At)[] Bones =
    [
        ("Shadow", new(0, 0)),
        (Hips, new(0, 0.36f)),
        (BackLeg, new(0.075f, 0.02f)),
        (FrontLeg, new(-0.065f, 0.02f)),
        (Spine1, new(0, 0)),
        ("Bone/Spine1/Body", new(0, 0)),
        (Spine2, new(0, 0.28f)),
        ("Bone/Spine1/Spine2/BackFashion", new(0.06f, 0.02f)),
        ("Bone/Spine1/Spine2/BackItem", new(0.12f, 0)),
        (BackArm, new(-0.15f, 0.03f)),
        ("Bone/Spine1/Spine2/B_Arm/Back_Hand", new(0, 0)),
        (BackGrip, new(0, -0.27f)),
        ("Bone/Spine1/Spine2/B_Arm/B_Grip/Weapon1", new(0, 0)),
        (FrontArm, new(0.15f, 0.03f)),
        ("Bone/Spine1/Spine2/F_Arm/Front_Hand", new(0, 0)),
        (FrontGrip, new(0, -0.27f)),
        ("Bone/Spine1/Spine2/F_Arm/F_Grip/Weapon2", new(0, 0)),
        (Neck, new(0, 0.10f)),
        (Head, new(0, 0)),
        (HeadImage, new(0, 0)),
        (Face, new(-0.07f, 0.30f)),
        (HairRoot, new(0, 0.42f)),
        ("Bone/Spine1/Spine2/Neck/Head/Mask", new(-0.07f, 0.30f)),
        ("Bone/Spine1/Spine2/Neck/Head/Hat", new(0, 0.42f)),
    ];

    public static Vector2 RestPosition(string path) => Bones.First(b => b.Path == path).At;

    /// <summary>A new definition; parts start in the bare-body look with face style 0.</summary>
    public static RigDefinition Definition()
    {
        var parts = Parts.ToDictionary(p => p.Path);
        var definition = new RigDefinition { Name = "Character" };
        foreach (var (path, at) in Bones)
        {
            var bone = new RigBone { Path = path, X = at.X, Y = at.Y };
            if (parts.TryGetValue(path, out var part))
            {
                bone.Order = part.Order;
                bone.Sprite = Array.IndexOf(Parts, part) < BareParts ? CharacterArt.PieceKey(CharacterArt.NudeLook, part.Part) : "";
            }
            else if (path == "Shadow") (bone.Sprite, bone.Order) = (CharacterArt.ShadowKey, -40);
            else if (path == HeadImage) (bone.Sprite, bone.Order) = (CharacterArt.HeadKey, 10);
            else if (path == Face) (bone.Sprite, bone.Order) = (CharacterArt.FaceKey(0, 1), 11);
            definition.Bones.Add(bone);
        }
        return definition;
    }
}
