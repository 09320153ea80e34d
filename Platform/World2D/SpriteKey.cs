namespace Platform.World2D;

/// <summary>From this time on the part shows the sprite of this key ("" shows none); no blending.</summary>
public sealed class SpriteKey : AnimationKey
{
    public string Sprite = "";

    public SpriteKey() { }

    public SpriteKey(float time, string sprite)
    {
        Time = time;
        Sprite = sprite;
    }
}
