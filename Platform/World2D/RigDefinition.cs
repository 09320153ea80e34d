namespace Platform.World2D;

/// <summary>A whole rig as data (JSON-able): bones listed parents first; a bone whose parent is not
/// listed gets an unposed parent made for it.</summary>
public sealed class RigDefinition
{
    public string Name = "Rig";
    public List<RigBone> Bones = [];
}
