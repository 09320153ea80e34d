using System.Numerics;
using Platform.Engine;
using Platform.Rendering;

namespace Platform.World2D;

/// <summary>
/// The root of a skeletal figure: bones are child objects found by path, body parts are the sprite renderers
/// on them, found by the part object's name or by path, whose sprites are swapped and tinted at run time.
/// Keys of sprites resolve through <see cref="Library"/>.
/// </summary>
public sealed class SpriteRig : Behaviour
{
    public SpriteLibrary? Library { get; set; }

    /// <summary>A bone by path from the rig's root ("Bone/Spine1/Spine2/Neck/Head/Hair_Root").</summary>
    public SceneObject? FindBone(string path) => Owner.Find(path);

    /// <summary>The sprite renderer of a part: a path ("Bone/Spine1/Body") or the name of the first object
    /// under the rig, depth first, that carries a renderer ("Body", "Face").</summary>
    public SpriteRenderer? FindPart(string key)
    {
        if (key.Contains('/')) return FindBone(key)?.GetBehaviour<SpriteRenderer>();
        foreach (var o in Owner.SelfAndDescendants())
            if (o.Name == key && o.GetBehaviour<SpriteRenderer>() is { } r) return r;
        return null;
    }

    /// <summary>Shows a sprite on a part (null shows nothing); false, with a warning, for a missing part.</summary>
    public bool SetPartSprite(string part, Sprite? sprite)
    {
        if (Part(part) is not { } r) return false;
        r.Sprite = sprite;
        return true;
    }

    /// <summary>Shows the library's sprite of a key on a part; false, with a warning, when either is missing.</summary>
    public bool SetPartSprite(string part, string spriteKey) => Resolve(spriteKey) is { } sprite && SetPartSprite(part, sprite);

    /// <summary>Tints a part from "#RRGGBB"; false for a missing part or text that is not a colour.</summary>
    public bool TintPart(string part, string hex) => Part(part)?.TrySetColor(hex) ?? false;

    /// <summary>Tints every sprite renderer of an object and its descendants (a hair object, say).</summary>
    public static void Tint(SceneObject root, Color color)
    {
        foreach (var r in root.GetBehavioursInChildren<SpriteRenderer>(includeInactive: true)) r.Color = color;
    }

    Sprite? Resolve(string spriteKey)
    {
        var sprite = Library?.Find(spriteKey);
        if (sprite == null) WorldLog.WarnOnce($"Rig '{Name}' has no sprite '{spriteKey}'.");
        return sprite;
    }

    SpriteRenderer? Part(string key)
    {
        var r = FindPart(key);
        if (r == null) WorldLog.WarnOnce($"Rig '{Name}' has no part '{key}'.");
        return r;
    }

    /// <summary>Makes a rig's objects from data under <paramref name="parent"/> (or as a root): the root
    /// carries the rig and a sorting group, so the figure draws as one item.</summary>
    public static SpriteRig Build(RigDefinition definition, SpriteLibrary library, SceneObject? parent = null)
    {
        var root = new SceneObject(definition.Name);
        if (parent != null) root.SetParent(parent, keepWorldPosition: false);
        root.AddBehaviour<SortingGroup>(g => g.SortingLayer = "Character");
        var rig = root.AddBehaviour<SpriteRig>(r => r.Library = library);
        foreach (var bone in definition.Bones)
        {
            var o = MakePath(root, bone.Path);
            o.Transform.LocalPosition = new Vector3(bone.X, bone.Y, 0);
            o.Transform.LocalRotation = bone.Rotation;
            o.Transform.LocalScale = new Vector3(bone.ScaleX, bone.ScaleY, 1);
            if (bone.Sprite == null) continue;
            var renderer = o.AddBehaviour<SpriteRenderer>(r =>
            {
                r.SortingLayer = bone.SortingLayer;
                r.OrderInLayer = bone.Order;
                if (bone.Sprite.Length > 0) r.Sprite = rig.Resolve(bone.Sprite);
            });
            renderer.TrySetColor(bone.Color);
        }
        return rig;
    }

    static SceneObject MakePath(SceneObject root, string path)
    {
        var node = root;
        foreach (var name in path.Split('/', StringSplitOptions.RemoveEmptyEntries))
        {
            var next = node.Find(name);
            if (next == null)
            {
                next = new SceneObject(name);
                next.SetParent(node, keepWorldPosition: false);
            }
            node = next;
        }
        return node;
    }
}
