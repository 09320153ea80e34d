using Platform.Engine;
using Platform.Rendering;

namespace Game.combat.map;

/// <summary>
/// One parallax layer of a battle map: an endless belt of tiles that moves left at the map's speed times the
/// layer's own factor, each tile that leaves on the left put right behind the tile moved before it. The belt's
/// left end follows the offset in whole tiles, so it keeps covering the camera as the camera moves right.
/// Nothing is made or destroyed while it scrolls.
/// </summary>
public class Map_Scroller_Manager : Behaviour
{
    public float offstX;
    public float speed = 1;
    public float multipleSpeed = 1;
    public bool isRunning;
    public float startPoint;
    public float mapSize = 1;
    public int background = 1;
    public float[] posList = [];
    public float runPosition;
    public SceneObject?[] templateMap = [];
    public SceneObject?[] objList = [];
    public Color[] c = [Color.Hex("#00FF00"), Color.Hex("#FF0000"), Color.Hex("#0000FF"), Color.White, new(1, 235 / 255f, 4 / 255f, 1)];
    public int lastResetId = -1;

    protected override void OnStart()
    {
        isRunning = true;
        Setup();
        StartMap();
    }

    /// <summary>Sizes the lists to the tile count. A tile count that differs from the templates keeps the
    /// templates it has and leaves the missing tiles empty (saying so), rather than losing every tile.</summary>
    public void Setup()
    {
        background = Math.Max(0, background);
        posList = new float[background];
        if (background != templateMap.Length)
        {
            Platform.Core.Log.Warning($"The map layer {Name} has {templateMap.Length} tile templates for {background} tiles; the tiles without one stay empty.");
            Array.Resize(ref templateMap, background);
        }
        if (objList.Length != background) Array.Resize(ref objList, background);
    }

    public void StartMap()
    {
        DestroyObj();
        objList = new SceneObject?[background];
        for (var i = 0; i < background; i++)
        {
            if (templateMap[i] is not { } template) continue;
            var tile = SceneObject.Instantiate(template, Owner);
            var p = tile.Transform.Position;
            tile.Transform.Position = p with { X = mapSize * (i - 1.5f) };
            objList[i] = tile;
        }
    }

    public void DestroyObj()
    {
        while (Owner.ChildCount > 0)
            foreach (var child in Owner.Children.ToArray()) SceneObject.DestroyNow(child);
    }

    protected override void OnLateUpdate()
    {
        if (posList.Length != background)
        {
            // A changed tile count lays the belt out again.
            Setup();
            StartMap();
        }
        for (var i = 0; i < background && objList.Length == background; i++)
        {
            if (objList[i] is not { IsAlive: true } tile) continue;
            var local = tile.Transform.LocalPosition;
            var step = Clock.DeltaTime * 5 * multipleSpeed * speed;
            if (offstX < 0) offstX = 0;
            var k = MathF.Ceiling(offstX / mapSize);
            var x = local.X - step;
            if (x <= Threshold(k, Transform.LocalPosition.Z))
            {
                var j = lastResetId >= 0 ? lastResetId : background - 1;
                if (objList[j] is { IsAlive: true } behind) x = behind.Transform.LocalPosition.X + mapSize - step;
                lastResetId = i;
            }
            tile.Transform.LocalPosition = local with { X = x };
        }
    }

    /// <summary>Where a tile is taken from the left end: one and a half tiles left of the offset's whole tile,
    /// scaled by the layer's depth (deeper layers recycle later).</summary>
    public float Threshold(float wholeTiles, float depth) => mapSize * -1.5f / (300f / depth) + wholeTiles * mapSize;
}
