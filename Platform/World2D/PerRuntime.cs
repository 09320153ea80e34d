using Platform.Engine;

namespace Platform.World2D;

/// <summary>
/// State that belongs to the current engine runtime (registered colliders, cameras, warnings given). A new
/// runtime (a new test, a restart) drops its old objects without callbacks, so the state is made afresh the
/// first time it is asked for under a different runtime instead of keeping references to dead objects.
/// </summary>
internal sealed class PerRuntime<T>(Func<T> make) where T : class
{
    GameRuntime? owner;
    T? value;

    public T Value
    {
        get
        {
            var current = GameRuntime.Current;
            if (!ReferenceEquals(current, owner) || value == null)
            {
                owner = current;
                value = make();
            }
            return value;
        }
    }
}
