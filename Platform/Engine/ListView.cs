using System.Collections;

namespace Platform.Engine;

/// <summary>
/// A read-only view of one of the engine's own lists (an object's behaviours, its children, a scene's roots).
/// Walking it with foreach makes no garbage, unlike walking the list as an <see cref="IReadOnlyList{T}"/>,
/// which the frame's hot paths (drawing, hit tests, per-frame lookups) do thousands of times a frame.
/// </summary>
public readonly struct ListView<T>(List<T> list) : IReadOnlyList<T>
{
    public int Count => list.Count;

    public T this[int index] => list[index];

    public List<T>.Enumerator GetEnumerator() => list.GetEnumerator();

    IEnumerator<T> IEnumerable<T>.GetEnumerator() => list.GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => list.GetEnumerator();
}
