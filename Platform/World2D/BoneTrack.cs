namespace Platform.World2D;

/// <summary>
/// What a clip does to one bone: key lists per property, each sorted by time when the clip is prepared.
/// <see cref="Path"/> is relative to the animator's object ("" is that object itself). Colour and alpha
/// act on the bone's sprite renderer; sprite keys resolve through the animator's sprite library.
/// </summary>
public sealed class BoneTrack
{
    public string Path = "";
    public List<VectorKey> Position = [];
    public List<FloatKey> Rotation = [];
    public List<VectorKey> Scale = [];
    public List<ColorKey> Color = [];
    public List<FloatKey> Alpha = [];
    public List<SpriteKey> Sprite = [];
    public List<ActiveKey> Active = [];

    internal bool TouchesRenderer => Color.Count > 0 || Alpha.Count > 0 || Sprite.Count > 0;
}
