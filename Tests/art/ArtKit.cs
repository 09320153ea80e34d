using System.Numerics;
using Game.art.figures;
using Platform.Engine;
using Platform.Rendering;
using Platform.World2D;

namespace Tests.art;

/// <summary>Builders shared by the art tests and the contact sheet.</summary>
internal static class ArtKit
{
    /// <summary>A figure from the character rig at a place, wearing looks in order (a later look's piece
    /// replaces an earlier one's on the same part), with a face style and a tinted hair style.</summary>
    public static SpriteRig Figure(Vector2 at, int face = 0, int hair = 0, string hairColor = "#393939", params string[] looks)
    {
        var rig = SpriteRig.Build(CharacterArt.Rig, CharacterArt.Library);
        rig.Transform.Position = new Vector3(at, 0);
        foreach (var look in looks)
            foreach (var piece in CharacterArt.Pieces(look))
                rig.SetPartSprite(piece.Part, piece.Sprite);
        // A face piece replaces the face, and a wig the hair, as the dresser does for those fashion kinds.
        var faceWorn = looks.Any(l => l.StartsWith("Look/FACE_", StringComparison.Ordinal));
        if (faceWorn) rig.SetPartSprite("Face", (Sprite?)null);
        else rig.SetPartSprite("Face", CharacterArt.FaceKey(face, 1));
        if (hair >= 0)
        {
            var template = CharacterArt.HairTemplate(hair)!;
            var copy = SceneObject.Instantiate(template, rig.FindBone(CharacterArt.HairRootPath));
            SpriteRig.Tint(copy, Color.Hex(hairColor));
        }
        return rig;
    }

    public static Camera MainCamera(float size, Vector2 at)
    {
        var o = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        o.Transform.Position = new Vector3(at, -10);
        return o.AddBehaviour<Camera>(c => c.OrthographicSize = size);
    }

    /// <summary>Shows a state of an animator at a point of its clip: the pose the figure has then.</summary>
    public static Animator Pose(SpriteRig rig, AnimationController controller, string state, float normalizedTime)
    {
        var animator = rig.Owner.AddBehaviour<Animator>(a => a.Controller = controller);
        animator.Speed = 0;
        animator.Play(state, normalizedTime);
        return animator;
    }
}
