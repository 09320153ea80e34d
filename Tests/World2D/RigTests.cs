/*
 * Checks that SpriteRig.Build turns a RigDefinition into a hierarchy of bones and sprite parts,
 * and that the rig draws as one unit. Both tests build the rig from Chibi with sprites taken from
 * a SpriteLibrary by name, then change parts through the rig and read the renderers or the frame.
 * The warnings counted come from WorldFixture.
 */
using System.Numerics;
using Platform.Rendering;
using Platform.World2D;
using static Tests.World2D.WorldTestKit;

namespace Tests.World2D;

public class RigTests : WorldFixture
{
    const string HairRoot = "Bone/Spine1/Spine2/Neck/Head/Hair_Root";

    /// <summary>
    /// Some parents, such as "Bone/Spine1" and "Head_Image", have no entry of their own; they add
    /// no offset. The head thus stands at 0.5 from "Bone", 0.5 from the neck and 1 turned upwards,
    /// 2 in all.
    /// </summary>
    static RigDefinition Chibi() => new()
    {
        Name = "Character",
        Bones =
        [
            new RigBone { Path = "Bone", Y = 0.5f },
            new RigBone { Path = "Bone/Spine1/Body", Sprite = "body_a", Order = 1 },
            new RigBone { Path = "Bone/Spine1/Spine2/Neck", Y = 0.5f, Rotation = 90 },
            new RigBone { Path = "Bone/Spine1/Spine2/Neck/Head", X = 1 },
            new RigBone { Path = "Bone/Spine1/Spine2/Neck/Head/Head_Image/Face", Sprite = "", Order = 5 },
            new RigBone { Path = HairRoot },
        ],
    };

    [Fact]
    public void Bones_are_found_by_path_and_parts_take_swapped_sprites_and_tints()
    {
        var library = new SpriteLibrary().Add(Solid("body_a")).Add(Solid("body_b")).Add(Solid("face2-3"));
        var rig = SpriteRig.Build(Chibi(), library);

        var hair = rig.FindBone(HairRoot);
        Assert.NotNull(hair);
        // The neck turns its children a quarter: the head's one unit along x lands one unit up.
        var head = rig.FindBone("Bone/Spine1/Spine2/Neck/Head")!.Transform.Position;
        Assert.Equal(0f, head.X, 0.0001f);
        Assert.Equal(2f, head.Y, 0.0001f);

        var body = rig.FindPart("Body")!;
        Assert.Equal("body_a", body.Sprite?.Name);
        Assert.Equal(1, body.OrderInLayer);
        Assert.Null(rig.FindPart("Face")!.Sprite);

        Assert.True(rig.SetPartSprite("Body", "body_b"));
        // A part answers to its full path as well as to its last name.
        Assert.True(rig.SetPartSprite("Bone/Spine1/Spine2/Neck/Head/Head_Image/Face", "face2-3"));
        Assert.Equal("body_b", body.Sprite?.Name);
        Assert.Equal("face2-3", rig.FindPart("Face")!.Sprite?.Name);

        Assert.True(rig.TintPart("Body", "#FF8000"));
        Assert.Equal(Color.Hex("#FF8000"), body.Color);

        // Mistakes leave the rig as it was and say why.
        Assert.False(rig.SetPartSprite("Body", "no such sprite"));
        Assert.False(rig.SetPartSprite("Tail", "body_a"));
        Assert.False(rig.TintPart("Body", "orange"));
        Assert.Equal("body_b", body.Sprite?.Name);
        Assert.Equal(Color.Hex("#FF8000"), body.Color);
        // One warning for each refused call; the exact count also shows that the successful calls
        // logged none.
        Assert.Equal(3, Warnings.Count);
    }

    [Fact]
    public void A_rig_draws_as_one_group_in_the_character_layer()
    {
        MainCamera();
        var library = new SpriteLibrary().Add(Solid("body_a")).Add(Solid("face2-3"));
        // Order 3 lies between the parts' orders 1 and 5. Without the group this sprite would be
        // drawn between body and face.
        var back = SpriteAt("in front of the rig?", Vector2.Zero, "Character", 3);
        var rig = SpriteRig.Build(Chibi(), library);
        rig.SetPartSprite("Face", "face2-3");

        var drawn = FrameRenderer.Build().Quads.Select(q => q.Texture.Name).ToList();

        // Parts sort among themselves; the whole rig sorts at the group's order 0, before order 3.
        Assert.Equal(["body_a", "face2-3", back.Sprite!.Name], drawn);
    }
}
