using Platform.Rendering;

namespace Platform.World2D;

/// <summary>Sprites by key ("face2-3", "Hair3_Front"): what rig parts and animation sprite keys name.</summary>
public sealed class SpriteLibrary
{
    readonly Dictionary<string, Sprite> sprites = [];

    public int Count => sprites.Count;

    /// <summary>Adds or replaces a sprite under a key (by default the sprite's own name).</summary>
    public SpriteLibrary Add(Sprite sprite, string? key = null)
    {
        sprites[key ?? sprite.Name] = sprite;
        return this;
    }

    public Sprite? Find(string key) => sprites.GetValueOrDefault(key);

    /// <summary>Every sprite of the library, in no particular order.</summary>
    public IEnumerable<Sprite> Sprites => sprites.Values;
}
