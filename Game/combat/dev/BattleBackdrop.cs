using System.Numerics;
using Game.art.village;
using Platform.Engine;
using Platform.World2D;

namespace Game.combat.dev;

/// <summary>A biome's parallax backdrop that never runs out: each layer keeps enough copies side by side
/// around the camera, moving them along as the camera travels.</summary>
public class BattleBackdrop : Behaviour
{
    public string biome = "meadow";

    /// <summary>Where the battle's floor is: the layers stand on it.</summary>
    public float floorY;

    readonly List<(BackdropLayer Layer, SpriteRenderer[] Tiles)> layers = [];
    string shown = "";

    protected override void OnStart() => Show(biome);

    /// <summary>Changes the biome the backdrop shows.</summary>
    public void Show(string name)
    {
        if (name == shown || BiomeArt.Library(name) is not { } library) return;
        shown = biome = name;
        foreach (var (_, tiles) in layers)
            foreach (var t in tiles) SceneObject.Destroy(t.Owner);
        layers.Clear();
        var order = -40;
        foreach (var layer in BiomeArt.Layers(name))
        {
            var tiles = new SpriteRenderer[4];
            for (var i = 0; i < tiles.Length; i++)
            {
                var tile = new SceneObject($"{layer.Key} {i}");
                tile.SetParent(Owner, keepWorldPosition: false);
                var at = order;
                tiles[i] = tile.AddBehaviour<SpriteRenderer>(r =>
                {
                    r.Sprite = library.Find(layer.Key);
                    r.SortingLayer = "Background";
                    r.OrderInLayer = at;
                });
            }
            layers.Add((layer, tiles));
            order += 10;
        }
        Place();
    }

    protected override void OnLateUpdate() => Place();

    void Place()
    {
        var cameraX = Camera.Main?.Transform.Position.X ?? 0;
        foreach (var (layer, tiles) in layers)
        {
            // The layer moves by its share of the camera's travel; its copies tile from just left of the view.
            var shift = cameraX * layer.Parallax;
            var first = MathF.Floor((cameraX - shift) / layer.Width) * layer.Width - layer.Width * 1.5f + shift;
            for (var i = 0; i < tiles.Length; i++) tiles[i].Transform.Position = new Vector3(first + i * layer.Width, layer.Bottom + floorY, 0);
        }
    }
}
