using System.Numerics;
using Game.art.village;
using Platform.Engine;
using Platform.World2D;

namespace Game.combat.map;

/// <summary>
/// The battle backgrounds of the art's biomes as map templates: a map whose first child is the sky (drifting
/// after the camera), then three scrolling layers (far hills, near hills, ground), each a belt of tiles. The
/// ground moves at the speed that the monsters and bodies scroll with, so the fighters stand on it.
/// </summary>
public static class BattleMap
{
    /// <summary>Where the fighters stand: the battle camera keeps its own height, and the ground lies this far below the world's zero.</summary>
    public const float GroundY = -4.37f;

    /// <summary>Each layer's share of the map's scrolling; 0.5 makes the ground move 2.5 units a second at speed 1.</summary>
    static readonly float[] layerSpeeds = [0.08f, 0.22f, 0.5f];

    /// <summary>The depth every layer is laid at: a belt is then taken from three tiles left of the camera's whole
    /// tile, which keeps a tile's width of belt left of the view however far into its tile the camera is.</summary>
    const float LayerDepth = 600f;

    /// <summary>The most the view reaches either side of the camera, in world units (a very wide window).</summary>
    const float WidestHalfView = 16f;

    public static SceneObject? Template(string biome)
    {
        if (BiomeArt.Library(biome) is not { } library) return null;
        var layers = BiomeArt.Layers(biome);
        var root = SceneObject.CreateTemplate("Map " + biome);
        root.Transform.Position = new Vector3(0, GroundY, 0);
        var controller = root.AddBehaviour<MapController>();

        var sky = layers[0];
        var drift = Child(root, "Sky");
        controller.drift = drift.Transform;
        var skyTile = Child(drift, "Tile");
        // Twice as wide as drawn, so the sky still covers the view while it catches up with the camera.
        skyTile.Transform.LocalPosition = new Vector3(-sky.Width, sky.Bottom, 0);
        skyTile.Transform.LocalScale = new Vector3(2, 1, 1);
        skyTile.AddBehaviour<SpriteRenderer>(r => (r.Sprite, r.SortingLayer, r.OrderInLayer) = (library.Find(sky.Key), "Background", -40));

        for (var l = 1; l < layers.Count; l++)
        {
            var layer = layers[l];
            var belt = Child(root, layer.Key[(layer.Key.LastIndexOf('/') + 1)..]);
            belt.Transform.LocalPosition = new Vector3(0, 0, LayerDepth);
            // Three tiles behind the camera's and enough ahead to reach the view's right edge.
            var tiles = (int)MathF.Ceiling(WidestHalfView / layer.Width) + 4;
            var tile = SceneObject.CreateTemplate(layer.Key);
            tile.Transform.Position = new Vector3(0, layer.Bottom, 0);
            var order = -40 + 10 * l;
            tile.AddBehaviour<SpriteRenderer>(r => (r.Sprite, r.SortingLayer, r.OrderInLayer) = (library.Find(layer.Key), "Background", order));
            belt.AddBehaviour<Map_Scroller_Manager>(m =>
            {
                m.mapSize = layer.Width;
                m.background = tiles;
                m.speed = layerSpeeds[l - 1];
                m.templateMap = [.. Enumerable.Repeat(tile, tiles)];
            });
        }
        return root;
    }

    static SceneObject Child(SceneObject parent, string name)
    {
        var o = new SceneObject(name);
        o.SetParent(parent, keepWorldPosition: false);
        return o;
    }
}
