namespace Platform.Engine;

/// <summary>
/// The parts record of the object it sits on: the labels, icons and buttons that a template's layout made
/// inside it. Whoever holds a copy of the template reaches the copy's parts through it, never by path or
/// child index: <see cref="SceneObject.Instantiate"/> gives each copy its own record, pointing at its own
/// parts. Put and read it with <see cref="ObjectParts"/>.
/// </summary>
public sealed class PartsHolder<T> : Behaviour where T : class
{
    public T? parts;
}
