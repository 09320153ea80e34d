namespace Tests.Database;

/// <summary>A benchmark: skipped unless RPG_BENCHMARK=1, so the normal test run stays quick.</summary>
public sealed class BenchmarkFactAttribute : FactAttribute
{
    public BenchmarkFactAttribute()
    {
        if (Environment.GetEnvironmentVariable("RPG_BENCHMARK") != "1") Skip = "benchmark: set RPG_BENCHMARK=1 to run";
    }
}
