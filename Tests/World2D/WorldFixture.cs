using Platform.Core;
using Tests.Engine;

namespace Tests.World2D;

/// <summary>The engine fixture plus the warnings logged during the test by the world it runs, on the test's
/// own thread (a test before it in the same process may leave work on other threads that logs later).</summary>
public abstract class WorldFixture : EngineFixture
{
    protected readonly List<string> Warnings = [];
    readonly int thread = Environment.CurrentManagedThreadId;

    protected WorldFixture() => Log.LineWritten += Collect;

    void Collect(LogLevel level, string line)
    {
        if (level == LogLevel.Warning && Environment.CurrentManagedThreadId == thread) lock (Warnings) Warnings.Add(line);
    }

    public override void Dispose()
    {
        Log.LineWritten -= Collect;
        base.Dispose();
    }
}
