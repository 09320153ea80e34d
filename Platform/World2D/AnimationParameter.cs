namespace Platform.World2D;

/// <summary>A parameter of a controller ("IsAttack" bool, "Class" int, "MoveSpeed" float, "start" trigger)
/// and its starting value (bools and triggers: non-zero is set).</summary>
public sealed class AnimationParameter
{
    public string Name = "";
    public AnimationParameterType Type;
    public float Default;
}
