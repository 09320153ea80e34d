using Platform.Core;
using Tests.Engine;

namespace Tests.World2D;

/// <summary>The engine fixture plus the warnings logged during the test.</summary>
public abstract class WorldFixture : EngineFixture
{
    protected readonly List<string> Warnings = [];

    protected WorldFixture() => Log.LineWritten += Collect;

    void Collect(LogLevel level, string line)
    {
        if (level == LogLevel.Warning) Warnings.Add(line);
    }

    public override void Dispose()
    {
        Log.LineWritten -= Collect;
        base.Dispose();
    }
}
