using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Security.Cryptography;
using Npgsql;
using Platform.Cloud.Database.Postgres;

namespace Tests.Database;

/// <summary>
/// A PostgreSQL cluster of this test process, made and started on first use in a temporary folder on a free
/// loopback port (by the game's own tools/postgres.sh, so as the postgres user when the tests run as root), and
/// stopped when the process ends. Each caller gets a database of its own (<see cref="NewDatabase"/>). The
/// password is a random one, set in this process's environment where the server's code (and any server
/// process the test starts) reads it.
/// </summary>
internal static class PostgresCluster
{
    static readonly Lazy<Cluster> cluster = new(Start, LazyThreadSafetyMode.ExecutionAndPublication);
    static int databases;

    public static string Folder => cluster.Value.Folder;
    public static int Port => cluster.Value.Port;

    /// <summary>The connection string (without the password) of a new, empty database.</summary>
    public static string NewDatabase(string? name = null)
    {
        var c = cluster.Value;
        name ??= $"t{Environment.ProcessId}_{Interlocked.Increment(ref databases)}";
        using (var admin = c.Admin())
        {
            admin.Open();
            using var create = new NpgsqlCommand($"CREATE DATABASE \"{name}\"", admin);
            create.ExecuteNonQuery();
        }
        return c.ConnectionString(name);
    }

    /// <summary>Drops a database <see cref="NewDatabase"/> made, once nothing uses it any longer (what still does is cut off).</summary>
    public static void DropDatabase(string connectionString)
    {
        var c = cluster.Value;
        var name = new NpgsqlConnectionStringBuilder(connectionString).Database;
        using var admin = c.Admin();
        admin.Open();
        using var drop = new NpgsqlCommand($"DROP DATABASE IF EXISTS \"{name}\" WITH (FORCE)", admin);
        drop.ExecuteNonQuery();
    }

    /// <summary>Stops the cluster (a restart's first half); <see cref="Restart"/> starts it again.</summary>
    public static void Stop() => cluster.Value.Run("stop");

    /// <summary>Starts the cluster again after <see cref="Stop"/>.</summary>
    public static void Restart() => cluster.Value.Run("start");

    sealed record Cluster(string Folder, int Port, string Password)
    {
        public string ConnectionString(string database) => $"Host=127.0.0.1;Port={Port};Database={database};Username=realm;Pooling=true";

        /// <summary>A connection of its own (none kept in a pool, which a restart of the cluster would leave broken) to the cluster's first database.</summary>
        public NpgsqlConnection Admin() => new($"Host=127.0.0.1;Port={Port};Database=postgres;Username=realm;Pooling=false;Password={Password}");

        public void Run(string command)
        {
            var script = Path.Combine(Repository.Root, "tools", "postgres.sh");
            var start = new ProcessStartInfo(script) { RedirectStandardOutput = true, RedirectStandardError = true };
            start.ArgumentList.Add(command);
            start.ArgumentList.Add(Folder);
            if (command == "start") start.ArgumentList.Add(Port.ToString(System.Globalization.CultureInfo.InvariantCulture));
            start.Environment[PostgresSettings.PasswordVariable] = Password;
            using var p = Process.Start(start)!;
            var output = p.StandardOutput.ReadToEndAsync();
            var errors = p.StandardError.ReadToEnd();
            p.WaitForExit();
            if (p.ExitCode != 0) throw new InvalidOperationException($"tools/postgres.sh {command} failed ({p.ExitCode}): {errors}{output.Result}");
        }
    }

    static Cluster Start()
    {
        RemoveLeftOvers();
        var folder = Path.Combine(Path.GetTempPath(), $"realm-pg-{Environment.ProcessId}-{RandomNumberGenerator.GetHexString(6, lowercase: true)}");
        Directory.CreateDirectory(folder);
        var password = RandomNumberGenerator.GetHexString(24, lowercase: true);
        Environment.SetEnvironmentVariable(PostgresSettings.PasswordVariable, password);
        var c = new Cluster(Path.Combine(folder, "cluster"), FreePort(), password);
        c.Run("start");
        // The tests' cluster does not flush its disk: what the tests check of durability is that a server
        // acknowledges only after PostgreSQL's COMMIT, which neither a killed server process nor a stopped and
        // started PostgreSQL (a clean stop writes everything out) depends on. The flushes only slowed the suite.
        // Benchmarks keep them, as a world's cluster would.
        if (Environment.GetEnvironmentVariable("RPG_BENCHMARK") != "1")
        {
            using var admin = new NpgsqlConnection(c.ConnectionString("postgres") + ";Password=" + c.Password);
            admin.Open();
            using var off = new NpgsqlCommand("ALTER SYSTEM SET fsync = off; SELECT pg_reload_conf();", admin);
            off.ExecuteNonQuery();
        }
        AppDomain.CurrentDomain.ProcessExit += (_, _) =>
        {
            try { c.Run("stop"); }
            catch (Exception) { }
            try { Directory.Delete(folder, recursive: true); }
            catch (Exception) { }
        };
        return c;
    }

    /// <summary>
    /// Stops and deletes the clusters of test processes that are gone: a test host that was killed, or ended
    /// before its exit handler had run, leaves its cluster's database files in the temporary folder.
    /// </summary>
    static void RemoveLeftOvers()
    {
        foreach (var left in Directory.EnumerateDirectories(Path.GetTempPath(), "realm-pg-*"))
        {
            var parts = Path.GetFileName(left).Split('-');
            if (parts.Length < 4 || !int.TryParse(parts[2], out var pid) || Running(pid)) continue;
            try { new Cluster(Path.Combine(left, "cluster"), 0, "").Run("stop"); }
            catch (Exception) { }
            try { Directory.Delete(left, recursive: true); }
            catch (Exception) { }
        }
    }

    static bool Running(int pid)
    {
        try
        {
            using var p = Process.GetProcessById(pid);
            return !p.HasExited;
        }
        catch (ArgumentException) { return false; }
        catch (InvalidOperationException) { return false; }
    }

    static int FreePort()
    {
        using var l = new TcpListener(IPAddress.Loopback, 0);
        l.Start();
        return ((IPEndPoint)l.LocalEndpoint).Port;
    }
}
