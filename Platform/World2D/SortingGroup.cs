namespace Platform.World2D;

/// <summary>
/// Keeps the renderers of an object and its descendants together in the drawing order: the subtree sorts
/// as one item at the group's layer and order, and inside it by the renderers' own keys. A character's body
/// parts then never interleave with another character's.
/// </summary>
public sealed class SortingGroup : Sortable2D
{
}
