/*
 * Builds the sprites, main camera and sprite objects that the world tests place in their scenes.
 * SpriteAt gets its sprite from Solid, which gives texture and sprite the same name, so a test can
 * tell from a drawn quad's texture which object it belongs to.
 */
using System.Numerics;
using Platform.Engine;
using Platform.Rendering;
using Platform.World2D;

namespace Tests.World2D;

/// <summary>Small builders shared by the world tests.</summary>
internal static class WorldTestKit
{
    public static Sprite Solid(string name, int width = 100, int height = 100, float pixelsPerUnit = 100f, Vector2? pivot = null) =>
        new(new Texture(width, height, name: name), new RectF(0, 0, width, height), pivot, pixelsPerUnit, default, name);

    public static Camera MainCamera(float size = 5f, Vector2 position = default)
    {
        var o = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        o.Transform.Position = new Vector3(position, -10);
        return o.AddBehaviour<Camera>(c => c.OrthographicSize = size);
    }

    public static SpriteRenderer SpriteAt(string name, Vector2 position, string layer = SortingLayers.Default, int order = 0, SceneObject? parent = null)
    {
        var o = new SceneObject(name);
        // The parent is set before the position, so the position given is in world space even
        // under a moved parent.
        if (parent != null) o.SetParent(parent, keepWorldPosition: false);
        o.Transform.Position = new Vector3(position, 0);
        return o.AddBehaviour<SpriteRenderer>(r =>
        {
            r.Sprite = Solid(name);
            r.SortingLayer = layer;
            r.OrderInLayer = order;
        });
    }
}
