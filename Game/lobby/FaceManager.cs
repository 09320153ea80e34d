using Platform.Data;
using Platform.Engine;
using Platform.Rendering;
using Platform.World2D;

namespace Game.lobby;

/// <summary>
/// The face of a rig: loads the four expression sprites of the face set <see cref="faceStyle"/> when it
/// changes and shows the one <see cref="index"/> asks for (the rig's animation sets it).
/// </summary>
public class FaceManager : Behaviour, IAnimationEventReceiver
{
    public const string FacePath = "Bone/Spine1/Spine2/Neck/Head/Head_Image/Face";

    /// <summary>The expression to show, 0 to 3; another value leaves the sprite as it is.</summary>
    public int index;

    /// <summary>The face set to show (the status's face index).</summary>
    public int faceStyle;

    public SpriteRenderer? faceSprite;
    public int lastStyle = -1;
    public Sprite? emo1, emo2, emo3, emo4;
    public SceneObject? faceTransform;

    /// <summary>The resource path of one expression (1 to 4) of a face set.</summary>
    public static string FaceSpritePath(int style, int expression) =>
        "Character/Player/Texture/Face/face" + style + "/face" + style + "-" + expression;

    protected override void OnCreate() => faceTransform = Owner.Find(FacePath);

    public virtual void ShowFace() => FaceObject()?.SetActive(true);

    /// <summary>A look that replaces the whole face is worn with the face hidden.</summary>
    public virtual void HideFace() => FaceObject()?.SetActive(false);

    protected override void OnUpdate()
    {
        if (faceSprite == null && faceTransform != null) faceSprite = faceTransform.GetBehaviour<SpriteRenderer>();
        if (faceSprite == null) return;
        if (faceStyle != lastStyle)
        {
            // Each sprite goes on as it loads, so the renderer ends on the last one until the index picks.
            faceSprite.Sprite = emo1 = Load(1);
            faceSprite.Sprite = emo2 = Load(2);
            faceSprite.Sprite = emo3 = Load(3);
            faceSprite.Sprite = emo4 = Load(4);
            lastStyle = faceStyle;
        }
        switch (index)
        {
            case 0: faceSprite.Sprite = emo1; break;
            case 1: faceSprite.Sprite = emo2; break;
            case 2: faceSprite.Sprite = emo3; break;
            case 3: faceSprite.Sprite = emo4; break;
        }
    }

    /// <summary>The rig's clips change the expression with a "Face" event carrying its index.</summary>
    public bool OnAnimationEvent(AnimationEventArgs e)
    {
        if (e.Name != "Face") return false;
        index = e.Int;
        return true;
    }

    Sprite? Load(int expression) => ResourceLibrary.Load<Sprite>(FaceSpritePath(faceStyle, expression));

    SceneObject? FaceObject() => faceTransform ??= Owner.Find(FacePath);
}
