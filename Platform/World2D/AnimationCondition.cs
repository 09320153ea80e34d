/*
 * Compares a parameter's current value, held as a float, with the mode's rule; a transition needs
 * every condition to pass.
 */
namespace Platform.World2D;

/// <summary>One test of a transition on a parameter.</summary>
public sealed class AnimationCondition
{
    public string Parameter = "";
    public AnimationConditionMode Mode;
    public float Threshold;

    /// <summary>
    /// Equality is exact, and a mode outside the enum acts as NotEqual.
    /// </summary>
    internal bool Holds(float value) => Mode switch
    {
        AnimationConditionMode.If => value != 0,
        AnimationConditionMode.IfNot => value == 0,
        AnimationConditionMode.Greater => value > Threshold,
        AnimationConditionMode.Less => value < Threshold,
        AnimationConditionMode.Equals => value == Threshold,
        _ => value != Threshold,
    };
}
