namespace Tests.Database;

/// <summary>The stores the engine keeps its tree in; the database's own tests run on each.</summary>
public enum StoreKind
{
    /// <summary>The server's own SQLite file.</summary>
    Sqlite,

    /// <summary>A PostgreSQL database that several server processes may share (one of the test process's cluster).</summary>
    Postgres,
}
