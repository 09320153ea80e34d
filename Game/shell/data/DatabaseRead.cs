using System.Collections;
using Platform.Cloud.Database;
using Platform.Engine;

namespace Game.shell.data;

/// <summary>One read through a value listener that removes itself after its answer; a routine waits for it.</summary>
public sealed class DatabaseRead(DatabaseQuery query)
{
    public DatabaseEventArgs? Answer { get; private set; }

    /// <summary>What was read; null when the read failed (the answer then carries the error).</summary>
    public DataSnapshot? Snapshot => Answer?.Snapshot;

    public IEnumerator Run()
    {
        query.ListenOnce((_, e) => Answer = e);
        yield return Wait.Until(() => Answer != null);
    }
}
