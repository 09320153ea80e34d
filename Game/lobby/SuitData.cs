using Platform.Rendering;

namespace Game.lobby;

/// <summary>
/// One look: the pieces it puts on body parts. Several pieces may name the same part and a look need not
/// cover every part. Items carry their looks in their look list; the dresser wears them.
/// </summary>
public sealed class SuitData
{
    /// <summary>The look's key ("Look/KM0003"), for the log.</summary>
    public string name = "";

    /// <summary>Carried with the look; nothing draws it.</summary>
    public Sprite? none_texture;

    public List<CostumeImageData> list = [];

    public override string ToString() => name;
}
