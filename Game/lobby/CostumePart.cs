using Platform.Engine;
using Platform.World2D;

namespace Game.lobby;

/// <summary>One body-part slot of a rig: the object whose sprite a look swaps and under which its objects hang.</summary>
public class CostumePart : Behaviour
{
    public BodyPart bodyPart;

    /// <summary>The part's mesh renderer, if it has one, taken from the same object when missing.</summary>
    public SpriteMeshRenderer? spriteMeshInstance;

    /// <summary>The part's renderer, taken from the same object when missing.</summary>
    public SpriteRenderer? spriteRenderer;

    /// <summary>Some look dressed this part in the last redress.</summary>
    public bool isHaveItem;

    public SpriteRenderer? Renderer => spriteRenderer ??= GetBehaviour<SpriteRenderer>();

    public SpriteMeshRenderer? MeshRenderer => spriteMeshInstance ??= GetBehaviour<SpriteMeshRenderer>();
}
