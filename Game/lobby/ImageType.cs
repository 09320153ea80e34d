namespace Game.lobby;

/// <summary>How a piece of a look is drawn.</summary>
public enum ImageType
{
    /// <summary>A sprite on the part's sprite renderer.</summary>
    Sprite = 0,

    /// <summary>A skinned mesh. Our rigs draw every part with plain sprites, so such a piece dresses the part
    /// (it keeps the nude look off) but draws nothing.</summary>
    SpriteMesh = 1,

    /// <summary>An object copied under the part.</summary>
    SceneObject = 2,
}
