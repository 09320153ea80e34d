namespace Platform.Engine;

/// <summary>Puts a parts record on the object a layout made, and reads it back from the object or from any
/// copy of it (see <see cref="PartsHolder{T}"/>).</summary>
public static class ObjectParts
{
    /// <summary>Keeps <paramref name="parts"/> on <paramref name="owner"/> and returns them.</summary>
    public static T HoldParts<T>(this SceneObject owner, T parts) where T : class
    {
        var holder = owner.GetBehaviour<PartsHolder<T>>() ?? owner.AddBehaviour<PartsHolder<T>>();
        holder.parts = parts;
        return parts;
    }

    /// <summary>The parts record of that kind on the object, or null when its layout made none.</summary>
    public static T? GetParts<T>(this SceneObject? owner) where T : class => owner?.GetBehaviour<PartsHolder<T>>()?.parts;
}
