namespace Tests.Database;

/// <summary>
/// The tests that stop the test process's PostgreSQL cluster: they run on their own, after the others, so no
/// other test finds it gone.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class PostgresRestarts
{
    public const string Name = "PostgreSQL restarts";
}
