namespace Platform.Engine;

/// <summary>
/// The two habits of the game's one-of-a-kind objects: either the first instance stays and a later copy
/// destroys its own object, or a newer copy takes over and the older object goes.
/// </summary>
public static class Singleton
{
    /// <summary>Claims <paramref name="instance"/> for <paramref name="self"/> unless a live one holds it; then
    /// the copy's object is destroyed and false returned (the caller stops its set-up).</summary>
    public static bool FirstWins<T>(ref T? instance, T self) where T : Behaviour
    {
        if (instance != null && instance.IsAlive && !ReferenceEquals(instance, self))
        {
            SceneObject.Destroy(self.Owner);
            return false;
        }
        instance = self;
        return true;
    }

    /// <summary>Makes <paramref name="self"/> the instance; an older live one has its object destroyed.</summary>
    public static void NewestWins<T>(ref T? instance, T self) where T : Behaviour
    {
        if (instance != null && instance.IsAlive && !ReferenceEquals(instance, self))
            SceneObject.Destroy(instance.Owner);
        instance = self;
    }
}
