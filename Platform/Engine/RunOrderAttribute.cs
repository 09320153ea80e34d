namespace Platform.Engine;

/// <summary>
/// Puts a behaviour type earlier (negative) or later (positive) than the default 0 in every per-frame call;
/// behaviours of the same order run in the order they were started.
/// </summary>
[AttributeUsage(AttributeTargets.Class, Inherited = true)]
public sealed class RunOrderAttribute(int order) : Attribute
{
    public int Order { get; } = order;
}
