using System.Diagnostics;
using Microsoft.Data.Sqlite;
using Npgsql;
using NpgsqlTypes;
using Platform.Cloud.Database.Copying;
using Platform.Cloud.Database.Postgres;
using Xunit.Abstractions;

namespace Tests.Database;

/// <summary>
/// `App --db-copy` of a world of about 1,000,000 stored keys (the start benchmark's 10,000 players), from its
/// SQLite file into an empty PostgreSQL database and from there into a new SQLite file, against the plainest
/// program moving the same rows: the rows read in path order and sent in one PostgreSQL binary COPY, or
/// inserted by one prepared statement in one SQLite transaction, committed, with no digest and no check. The
/// copy's time is told apart from its check and commit (every row of the target read back and hashed, then
/// the commit), which the plain program's time includes only the commit of.
/// Medians of three runs, each into a new database. Run with
/// RPG_BENCHMARK=1 dotnet test Tests/Tests.csproj -c Release --filter "FullyQualifiedName~WorldCopyBenchmark" --logger "console;verbosity=detailed"
/// </summary>
[Trait("Category", "Benchmark")]
public class WorldCopyBenchmark(ITestOutputHelper output)
{
    const int Runs = 3;

    [BenchmarkFact]
    public void A_world_moves_between_the_stores_near_the_pace_of_a_plain_bulk_copy()
    {
        var folder = Path.Combine(Path.GetTempPath(), "world-copy-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        try
        {
            var file = Path.Combine(folder, "world.sqlite");
            int rows;
            using (var c = DatabaseBenchmark.OpenPlain(file)) rows = DatabaseBenchmark.InsertAll(c, ServerStartBenchmark.Rows());
            Report($"{rows:N0} stored keys ({new FileInfo(file).Length / 1e6:N0} MB of SQLite file); medians of {Runs} runs, each into a new database.");

            var there = new List<WorldCopyReport>();
            var back = new List<WorldCopyReport>();
            var plainThere = new List<double>();
            var plainBack = new List<double>();
            for (var run = 0; run < Runs; run++)
            {
                var postgres = PostgresCluster.NewDatabase();
                there.Add(WorldCopy.Run(WorldLocation.Parse(file), WorldLocation.Parse("postgres:" + postgres), TextWriter.Null));
                back.Add(WorldCopy.Run(WorldLocation.Parse("postgres:" + postgres), WorldLocation.Parse(Path.Combine(folder, $"back{run}.sqlite")), TextWriter.Null));
                var plain = PostgresCluster.NewDatabase();
                plainThere.Add(PlainToPostgres(file, plain));
                plainBack.Add(PlainToSqlite(plain, Path.Combine(folder, $"plain{run}.sqlite")));
            }
            Line("SQLite to PostgreSQL", there, plainThere, rows);
            Line("PostgreSQL to SQLite", back, plainBack, rows);
        }
        finally
        {
            try { Directory.Delete(folder, true); }
            catch (IOException) { }
        }
    }

    void Line(string what, List<WorldCopyReport> copies, List<double> plain, int rows)
    {
        var copy = Median(copies.Select(r => r.Copying.TotalSeconds));
        var check = Median(copies.Select(r => r.Checking.TotalSeconds));
        var bare = Median(plain);
        Report($"{what}: --db-copy {copy:F2} s ({rows / copy:N0} rows/s), then its check and commit {check:F2} s; plain bulk copy and commit {bare:F2} s ({rows / bare:N0} rows/s); "
            + $"ratio {copy / bare:F2}x copying, {(copy + check) / bare:F2}x with the check and commit");
    }

    /// <summary>The rows read from the file in path order and sent in one binary COPY into a table of the same schema, committed.</summary>
    static double PlainToPostgres(string file, string connectionString)
    {
        using var source = new SqliteConnection($"Data Source={file};Mode=ReadOnly;Pooling=False");
        source.Open();
        using var target = PostgresSettings.Open(connectionString);
        using var c = target.OpenConnection();
        using (var make = new NpgsqlCommand("CREATE TABLE tree (path text COLLATE \"C\" PRIMARY KEY, value text NOT NULL)", c)) make.ExecuteNonQuery();
        var watch = Stopwatch.StartNew();
        using var tx = c.BeginTransaction();
        using (var read = source.CreateCommand())
        {
            read.CommandText = "SELECT path, value FROM tree ORDER BY path";
            using var rows = read.ExecuteReader();
            using var import = c.BeginBinaryImport("COPY tree (path, value) FROM STDIN (FORMAT BINARY)");
            while (rows.Read())
            {
                import.StartRow();
                import.Write(rows.GetString(0), NpgsqlDbType.Text);
                import.Write(rows.GetString(1), NpgsqlDbType.Text);
            }
            import.Complete();
        }
        tx.Commit();
        return watch.Elapsed.TotalSeconds;
    }

    /// <summary>The rows read from PostgreSQL in path order and inserted into a new file in one transaction, committed.</summary>
    static double PlainToSqlite(string connectionString, string file)
    {
        using var source = PostgresSettings.Open(connectionString);
        using var target = DatabaseBenchmark.OpenPlain(file);
        var watch = Stopwatch.StartNew();
        using var tx = target.BeginTransaction();
        using var insert = target.CreateCommand();
        insert.Transaction = tx;
        insert.CommandText = "INSERT INTO tree(path, value) VALUES ($p, $v)";
        var p = insert.Parameters.Add("$p", SqliteType.Text);
        var v = insert.Parameters.Add("$v", SqliteType.Text);
        insert.Prepare();
        using (var read = source.CreateCommand("SELECT path, value FROM tree ORDER BY path"))
        using (var rows = read.ExecuteReader())
            while (rows.Read())
            {
                p.Value = rows.GetString(0);
                v.Value = rows.GetString(1);
                insert.ExecuteNonQuery();
            }
        tx.Commit();
        return watch.Elapsed.TotalSeconds;
    }

    static double Median(IEnumerable<double> values)
    {
        var sorted = values.Order().ToList();
        return sorted[sorted.Count / 2];
    }

    void Report(string line)
    {
        output.WriteLine(line);
        Console.WriteLine(line);
    }
}
