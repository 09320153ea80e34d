namespace Platform.World2D;

/// <summary>
/// One bone of a rig as data: its path from the rig's root ("Bone/Spine1/Spine2/Neck/Head"), its pose
/// relative to its parent bone, and, when <see cref="Sprite"/> is not null, a body part drawn on it (an
/// empty key makes a part that shows nothing until a sprite is swapped in).
/// </summary>
public sealed class RigBone
{
    public string Path = "";
    public float X;
    public float Y;
    public float Rotation;
    public float ScaleX = 1;
    public float ScaleY = 1;
    public string? Sprite;
    public string Color = "#FFFFFF";
    public string SortingLayer = SortingLayers.Default;
    public int Order;
}
