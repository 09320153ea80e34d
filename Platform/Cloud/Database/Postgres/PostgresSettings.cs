using Npgsql;
using Platform.Core;

namespace Platform.Cloud.Database.Postgres;

/// <summary>
/// Where the server keeps a world when several server processes share it: "db.store" says "sqlite" (the
/// server's own files, the default) or "postgres", and "db.postgres" is the connection string of the
/// PostgreSQL database. The password is never in the settings file: it comes from the environment variable
/// <see cref="PasswordVariable"/>, and what is written to the log leaves it out.
/// </summary>
public static class PostgresSettings
{
    public const string PasswordVariable = "RPG_DB_POSTGRES_PASSWORD";
    public const string DefaultConnection = "Host=127.0.0.1;Port=7432;Database=realm;Username=realm";

    /// <summary>Whether the settings put the server's data in PostgreSQL.</summary>
    /// <exception cref="InvalidOperationException">"db.store" names neither store.</exception>
    public static bool Chosen => Settings.Get("db.store", "sqlite").Trim().ToLowerInvariant() switch
    {
        "" or "sqlite" => false,
        "postgres" or "postgresql" => true,
        var other => throw new InvalidOperationException($"The setting \"db.store\" is \"{other}\"; it is \"sqlite\" or \"postgres\"."),
    };

    /// <summary>
    /// How many commits a server keeps in flight at once on PostgreSQL, each on a connection of its own
    /// ("db.postgres_commits_in_flight", at least 1): a write goes out with the next free one instead of
    /// waiting for the commit before it, and PostgreSQL flushes commits that end together at once.
    /// </summary>
    public static int CommitsInFlight => Math.Max(1, Settings.GetInt("db.postgres_commits_in_flight", DefaultCommitsInFlight));

    public const int DefaultCommitsInFlight = 1;

    /// <summary>The connection string of the settings ("db.postgres").</summary>
    public static string ConnectionString => Settings.Get("db.postgres", DefaultConnection);

    /// <summary>
    /// A source of connections to the database of <paramref name="connectionString"/> (the settings' when
    /// null), with the password of the environment.
    /// </summary>
    /// <exception cref="InvalidOperationException">The connection string is not one, or holds a password.</exception>
    public static NpgsqlDataSource Open(string? connectionString = null)
    {
        NpgsqlConnectionStringBuilder builder;
        try { builder = new NpgsqlConnectionStringBuilder(connectionString ?? ConnectionString); }
        catch (ArgumentException e) { throw new InvalidOperationException($"The PostgreSQL connection string is not one: {e.Message}", e); }
        if (!string.IsNullOrEmpty(builder.Password))
            throw new InvalidOperationException($"The PostgreSQL connection string holds a password; leave it out and set {PasswordVariable} instead.");
        builder.Password = Environment.GetEnvironmentVariable(PasswordVariable);
        // Npgsql keeps the password out of the connection string it shows once the connection is open.
        builder.PersistSecurityInfo = false;
        return new NpgsqlDataSourceBuilder(builder.ConnectionString).Build();
    }

    /// <summary>The connection string as the log may show it: every part but the password.</summary>
    public static string Describe(string? connectionString = null)
    {
        try
        {
            var builder = new NpgsqlConnectionStringBuilder(connectionString ?? ConnectionString);
            builder.Remove("Password");
            return builder.ConnectionString;
        }
        catch (ArgumentException) { return "(an unreadable connection string)"; }
    }
}
