using Platform.Engine;
using Platform.Rendering;
using Platform.World2D;

namespace Game.lobby;

/// <summary>One piece of a look: what it draws and the body part it dresses.</summary>
public sealed class CostumeImageData
{
    /// <summary>Used by a <see cref="ImageType.Sprite"/> piece; none clears the part.</summary>
    public Sprite? sprite;

    /// <summary>Used by a <see cref="ImageType.SpriteMesh"/> piece; none clears the part's mesh.</summary>
    public SpriteMesh? spriteMesh;

    /// <summary>Used by a <see cref="ImageType.SceneObject"/> piece: the template copied under the part.</summary>
    public SceneObject? sceneObject;

    public ImageType type;
    public BodyPart bodyPart;
}
