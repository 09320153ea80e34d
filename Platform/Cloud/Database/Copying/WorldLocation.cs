using Platform.Cloud.Database.Postgres;

namespace Platform.Cloud.Database.Copying;

/// <summary>
/// Where a world is kept, as the operator names it to <see cref="WorldCopy"/>: the path of an SQLite database
/// file (a server's "database.sqlite"), "postgres" (the database of the "db.postgres" setting) or
/// "postgres:" and a connection string of its own. A password is never part of it: it comes from the
/// environment (<see cref="PostgresSettings.PasswordVariable"/>).
/// </summary>
public sealed record WorldLocation
{
    const string PostgresWord = "postgres";

    WorldLocation(string? file, string? connectionString)
    {
        File = file;
        ConnectionString = connectionString;
    }

    /// <summary>The SQLite file (full path), or null for a PostgreSQL database.</summary>
    public string? File { get; }

    /// <summary>The PostgreSQL connection string (without a password), or null for an SQLite file.</summary>
    public string? ConnectionString { get; }

    public bool IsPostgres => ConnectionString != null;

    /// <summary>Reads what the operator wrote; "postgres" takes the settings' connection string, so the settings are loaded first.</summary>
    /// <exception cref="ArgumentException">It names nothing.</exception>
    public static WorldLocation Parse(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        if (text.Trim().Length == 0) throw new ArgumentException("An empty name is no database: give a database file, \"postgres\" or \"postgres:CONNECTION\".");
        if (text == PostgresWord) return new WorldLocation(null, PostgresSettings.ConnectionString);
        if (text.StartsWith(PostgresWord + ":", StringComparison.Ordinal))
        {
            var connection = text[(PostgresWord.Length + 1)..];
            if (connection.Trim().Length == 0) throw new ArgumentException("\"postgres:\" needs a connection string after the colon, such as postgres:Host=127.0.0.1;Port=7432;Database=realm;Username=realm.");
            return new WorldLocation(null, connection);
        }
        return new WorldLocation(Path.GetFullPath(text), null);
    }

    /// <summary>Whether the two name the same database (the same file, or the same host, port and database).</summary>
    public bool SameAs(WorldLocation other) => IsPostgres
        ? other.IsPostgres && PostgresTarget(ConnectionString!) is { } mine && mine == PostgresTarget(other.ConnectionString!)
        : !other.IsPostgres && string.Equals(File, other.File, StringComparison.Ordinal);

    static string? PostgresTarget(string connectionString)
    {
        try
        {
            var b = new Npgsql.NpgsqlConnectionStringBuilder(connectionString);
            return $"{b.Host?.ToLowerInvariant()}:{b.Port}/{b.Database ?? b.Username}";
        }
        catch (ArgumentException) { return null; }
    }

    /// <summary>What messages call it: the file, or the connection string without its password.</summary>
    public override string ToString() => IsPostgres ? "PostgreSQL (" + PostgresSettings.Describe(ConnectionString) + ")" : "\"" + File + "\"";
}
