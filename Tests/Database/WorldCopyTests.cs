/*
 * Runs world copies between SQLite files and fresh PostgreSQL databases, then compares what the
 * target holds with what the source held. A test fills a store through an engine or host, closes
 * it, copies with the Copy helper and reads the raw rows back, so the comparison does not rest on
 * the engine alone. Two tests go there and back, others check that a filled target or a failing
 * source leaves the target as it was, and the last ones cover argument parsing and the exit codes
 * of the real program. The source engine is disposed before a copy starts. SqliteRows,
 * PostgresRows and Accounts share one reader, which gives lists that can be compared in order.
 */
using System.Diagnostics;
using Microsoft.Data.Sqlite;
using Npgsql;
using Platform.Cloud.Auth;
using Platform.Cloud.Database;
using Platform.Cloud.Database.Copying;
using Platform.Cloud.Database.Postgres;
using Platform.Cloud.Server;
using Platform.Services.Store;

namespace Tests.Database;

/// <summary>`App --db-copy`: a world moved between an SQLite file and PostgreSQL, row for row, into empty stores only.</summary>
public class WorldCopyTests
{
    /// <summary>Values and paths that a copy could bend: text in every script, quotes and escapes, numbers at
    /// the edges of what JSON and 64 bits hold, the deepest and longest paths the tree takes, keys directly under
    /// the root, and keys whose bytes sort around the "/" between keys.</summary>
    static readonly (string Path, string Json)[] Awkward =
    [
        ("GameServer/1/User/u1/status/characterName", "\"ลินดา ภูมิใจ\""),
        ("GameServer/1/User/u1/status/chinese", "\"龍の騎士 용기사\""),
        ("GameServer/1/User/u1/status/astral", "\"🐉𝄞 and a combining é\""),
        ("GameServer/1/User/u1/status/rtl", "\"مرحبا שלום\""),
        ("GameServer/1/User/u1/quotes", """
            "she said \"hi\", it's 'fine' \\ back\nslash\ttab \u0001 \u2028"
            """),
        ("GameServer/1/User/u1/sql", "\"'); DROP TABLE tree; --\""),
        ("GameServer/1/User/u1/empty", "\"\""),
        ("GameServer/1/User/u1/n/max", "9223372036854775807"),
        ("GameServer/1/User/u1/n/min", "-9223372036854775808"),
        ("GameServer/1/User/u1/n/past53", "9007199254740993"),
        ("GameServer/1/User/u1/n/huge", "1.7976931348623157E+308"),
        ("GameServer/1/User/u1/n/tiny", "5E-324"),
        ("GameServer/1/User/u1/n/tenth", "0.1"),
        ("GameServer/1/User/u1/n/zero", "0"),
        ("GameServer/1/User/u1/flags", """{"on":true,"off":false,"list":[1,"two",{"three":3}]}"""),
        (string.Join('/', Enumerable.Range(0, DataPath.MaxDepth).Select(i => "d" + i)), "\"deepest\""),
        ("long/" + new string('ก', DataPath.MaxKeyBytes / 3), "\"a key of the most bytes a key holds\""),
        ("Version", "\"1.0.42\""),
        ("Ω", "1"),
        ("~", "2"),
        ("a b", "3"),
        ("a!", "4"),
        ("a0", "5"),
        ("a/b", "6"),
        ("a/b c", "7"),
    ];

    /// <summary>
    /// The rows read from the first file before copying are the yardstick for both legs. The world
    /// is also compared as one JSON text read through an engine, which shows that a server
    /// understands the copied rows as well as storing them.
    /// </summary>
    [Fact]
    public async Task A_world_goes_to_PostgreSQL_and_back_with_every_row_as_it_was()
    {
        using var db = new TestDatabase();
        foreach (var (path, json) in Awkward) await db.Operator.Reference(path).SetRawJson(json);
        var world = (await db.Operator.Root.GetValueAsync()).GetRawJson();
        // The engine must let go of the file first: the rows are read next through a separate
        // connection, and then the copy opens the same file.
        db.Engine.Dispose();
        var rows = SqliteRows(db.FilePath);
        // The tree table holds more rows than the entries written, so later counts are compared
        // with the rows read here and not with the length of the list.
        Assert.True(rows.Count > Awkward.Length);

        var postgres = WorldLocation.Parse("postgres:" + PostgresCluster.NewDatabase());
        var there = Copy(WorldLocation.Parse(db.FilePath), postgres);
        Assert.Equal(rows.Count, there.Report.Rows);
        Assert.Contains($"Copied {rows.Count:N0} rows", there.Output);
        // Lists are compared in order, so both stores must also sort paths alike. By bytes, space
        // is 0x20, "!" is 0x21, "/" is 0x2F and "0" is 0x30, which gives "a b", "a!", "a/b", "a/b
        // c", "a0"; a language-aware collation could order them otherwise and fail here.
        Assert.Equal(rows, PostgresRows(postgres));
        // The copy is one change of the world, naming the root, so a server running there reads it all again.
        using (var pg = PostgresSettings.Open(postgres.ConnectionString))
        using (var change = pg.CreateCommand("SELECT paths FROM tree_changes"))
        using (var read = change.ExecuteReader())
        {
            // This read must find a row and the one two lines below must not, so the whole copy
            // has to be recorded as exactly one change, however many rows it moved.
            Assert.True(read.Read());
            Assert.Equal([""], read.GetFieldValue<string[]>(0));
            Assert.False(read.Read());
        }

        using (var shared = DatabaseEngine.OpenPostgres(postgres.ConnectionString!, TestDatabase.GameRules()))
        using (var sharedReader = DatabaseClient.OperatorForEngine(shared))
            Assert.Equal(world, (await sharedReader.Root.GetValueAsync()).GetRawJson());

        // Back into a file a server once opened with an empty world, whose index rows were complete then.
        var back = Path.Combine(db.Folder, "back", DatabaseEngine.FileName);
        // Opening and disposing creates the file with its tables but no world, which the copy must
        // still accept as an empty target.
        DatabaseEngine.Open(back, TestDatabase.GameRules()).Dispose();
        var home = Copy(postgres, WorldLocation.Parse(back));
        // The digest has to come out the same whichever store the rows are read from, so equal
        // digests tie the two legs together.
        Assert.Equal(there.Report.Digest, home.Report.Digest);
        Assert.Equal(rows, SqliteRows(back));
        using var engine = DatabaseEngine.Open(back, TestDatabase.GameRules());
        using var reader = DatabaseClient.OperatorForEngine(engine);
        // The player's record is still on disk: the index finds it.
        var named = await reader.Reference("GameServer/1/User").OrderByChild("status/characterName").EqualTo("ลินดา ภูมิใจ").GetValueAsync();
        Assert.Equal(["u1"], named.Children.Select(c => c.Key));
        Assert.Equal(world, (await reader.Root.GetValueAsync()).GetRawJson());
    }

    /// <summary>
    /// One player made on a file-backed host is carried to PostgreSQL and back, and the same checks
    /// run against a host opened at each stop.
    /// </summary>
    [Fact]
    public async Task A_server_moved_to_PostgreSQL_and_back_keeps_its_players_passwords_sessions_receipts_and_keys()
    {
        using var db = new TestDatabase();
        // Only the temporary folder of this fixture is used here; the hosts below keep their data
        // in subfolders of it.
        db.Engine.Dispose();
        var rules = TestDatabase.GameRules();
        var first = Path.Combine(db.Folder, "first");
        SessionGrant player;
        string receipt;
        byte[][] keys;
        using (var host = DatabaseHost.Open(first, rules))
        {
            // Signing up stores one account and one session, and the receipt below adds one order
            // and one unfinished order. These are the row counts expected of the first copy.
            player = await host.Accounts.SignUp("mali@example.com", "password-of-mali");
            receipt = host.Receipts.Issue(player.Uid, "diamond_35", "for the forge");
            await host.OperatorClient.Reference("GameServer/1/User/" + player.Uid + "/status/coin").SetValue(120);
            keys = [host.Keys.Signing, host.Keys.Store, host.Keys.Ads, host.Keys.Operator];
        }

        // Each side checked as its server reads it: the password signs in, the old session's token and the
        // receipt hold, and so do the keys.
        async Task StillTheSame(DatabaseHost host)
        {
            // Signing in stores a further session, so running these checks changes the database
            // they run against. The session count after the way back depends on that.
            Assert.Equal(player.Uid, (await host.Accounts.SignIn("mali@example.com", "password-of-mali")).Uid);
            Assert.Equal(player.Uid, host.Identify(player.Token).Uid);
            Assert.Equal(player.Uid, host.Accounts.Refresh(player.Session).Uid);
            Assert.Equal(ReceiptCheck.Valid, host.Receipts.Check(receipt, "diamond_35", player.Uid, out _));
            // The receipt was issued but never finished, so it must still be listed with its
            // payload. A copy that moved the orders but lost the unfinished ones would pass the
            // check above and fail here.
            Assert.Equal("for the forge", Assert.Single(host.Receipts.Unfinished(player.Uid)).Payload);
            Assert.Equal(keys, [host.Keys.Signing, host.Keys.Store, host.Keys.Ads, host.Keys.Operator]);
        }

        var postgres = WorldLocation.Parse("postgres:" + PostgresCluster.NewDatabase());
        var there = Copy(WorldLocation.Parse(Path.Combine(first, DatabaseEngine.FileName)), postgres);
        // Tables without rows are reported too, with zero, and the order of the list is part of
        // what is compared.
        Assert.Equal([("accounts", 1L), ("sessions", 1L), ("platform_accounts", 0L), ("store_orders", 1L), ("store_unfinished", 1L)], there.Report.ServerRows);
        Assert.Equal(["ads", "operator", "signing", "store"], there.Report.Keys);
        Assert.Contains("copied as they are and checked: ads, operator, signing, store", there.Output);
        // The report names the keys but must not print them; the search ignores case so that
        // lower-case hex would be caught as well.
        foreach (var key in keys) Assert.DoesNotContain(Convert.ToHexString(key), there.Output, StringComparison.OrdinalIgnoreCase);
        using (var host = DatabaseHost.InMemory(rules, sharedAccounts: postgres.ConnectionString, dataFolder: Path.Combine(db.Folder, "shared")))
            await StillTheSame(host);

        var back = Path.Combine(db.Folder, "back");
        // The target's folder has had no server in it, so the copy itself has to put the accounts
        // and keys where the host opened below looks for them.
        var home = Copy(postgres, WorldLocation.Parse(Path.Combine(back, DatabaseEngine.FileName)));
        // One more session: the sign-in on PostgreSQL above.
        Assert.Equal(2, home.Report.ServerRows.Single(t => t.Table == "sessions").Rows);
        Assert.Equal(there.Report.Keys, home.Report.Keys);
        Assert.Contains("committed first and the tree last", home.Output);
        using (var host = DatabaseHost.Open(back, rules))
        {
            await StillTheSame(host);
            Assert.Equal("120", (await host.OperatorClient.Reference("GameServer/1/User/" + player.Uid + "/status/coin").GetValueAsync()).GetRawJson());
        }

        // The copy moves every table the server's accounts store makes, with every column, or counts it as one
        // it leaves behind.
        var made = System.Text.RegularExpressions.Regex.Matches(AccountStore.Schema + AccountStore.SharedSchema, @"CREATE TABLE IF NOT EXISTS (\w+)").Select(m => m.Groups[1].Value);
        // Table names are taken from the schema text itself, so a table added there without being
        // listed for copying or counting fails this test. Both sides are sorted because only
        // membership matters.
        Assert.Equal(made.Order(), ServerTable.All.Select(t => t.Name).Concat(ServerTable.Counted).Order());
        using var pg = PostgresSettings.Open(postgres.ConnectionString);
        // Columns are compared by name, position and whether PostgreSQL types them as text. A
        // column added to a table but not to its copy list, or listed in another order, fails
        // here.
        foreach (var table in ServerTable.All)
        {
            using var columns = pg.CreateCommand("SELECT column_name, data_type FROM information_schema.columns WHERE table_name = $1 ORDER BY ordinal_position");
            columns.Parameters.Add(new NpgsqlParameter { Value = table.Name });
            using var read = columns.ExecuteReader();
            var stored = new List<ServerColumn>();
            while (read.Read()) stored.Add(new ServerColumn(read.GetString(0), read.GetString(1) == "text"));
            Assert.Equal(table.Columns, stored);
        }
    }

    /// <summary>
    /// Both kinds of target are tried with an empty tree and one account, so the refusal can only
    /// come from looking beyond the tree.
    /// </summary>
    [Fact]
    public async Task A_target_whose_accounts_table_holds_rows_is_refused_and_left_as_it_was()
    {
        using var db = new TestDatabase();
        await db.Operator.Reference("GameServer/1/User/u1/coin").SetValue(10);
        db.Engine.Dispose();
        var rules = TestDatabase.GameRules();
        var postgres = WorldLocation.Parse("postgres:" + PostgresCluster.NewDatabase());
        using (var host = DatabaseHost.InMemory(rules, sharedAccounts: postgres.ConnectionString, dataFolder: Path.Combine(db.Folder, "shared")))
            await host.Accounts.SignUp("ton@example.com", "password-of-ton");
        var file = Path.Combine(db.Folder, "other", DatabaseEngine.FileName);
        using (var host = DatabaseHost.Open(Path.GetDirectoryName(file)!, rules))
            await host.Accounts.SignUp("ton@example.com", "password-of-ton");
        // Only the accounts hold rows: the keys their servers made are gone, and the file's tree is empty.
        using (var pg = PostgresSettings.Open(postgres.ConnectionString))
        using (var forget = pg.CreateCommand("DELETE FROM server_keys"))
            forget.ExecuteNonQuery();
        foreach (var name in ServerKeys.Names) File.Delete(Path.Combine(Path.GetDirectoryName(file)!, ServerKeys.FolderName, ServerKeys.FileName(name)));

        foreach (var to in new[] { postgres, WorldLocation.Parse(file) })
        {
            var before = Accounts(to);
            // Guards the comparison further down: two empty lists would be equal and prove
            // nothing.
            Assert.Single(before);
            var e = Assert.Throws<WorldCopyException>(() => Copy(WorldLocation.Parse(db.FilePath), to));
            Assert.Equal(WorldCopy.RefusedExitCode, e.ExitCode);
            Assert.Contains("is not empty", e.Message);
            Assert.Contains("accounts", e.Message);
            Assert.Equal(before, Accounts(to));
            Assert.Empty(to.IsPostgres ? PostgresRows(to) : SqliteRows(to.File!));
        }
    }

    /// <summary>
    /// Reads the account rows straight from the store, password hashes included, so a changed hash
    /// shows up as well as a lost row.
    /// </summary>
    static List<(string, string)> Accounts(WorldLocation location)
    {
        const string sql = "SELECT uid, hash FROM accounts ORDER BY uid";
        if (location.IsPostgres)
        {
            using var source = PostgresSettings.Open(location.ConnectionString);
            using var cmd = source.CreateCommand(sql);
            return Read(cmd.ExecuteReader());
        }
        // For an SQLite world the accounts live in their own file, in the keys folder beside the
        // world file. Read-only mode keeps the check from creating or changing it, and without
        // pooling the file handle is released on dispose.
        using var c = new SqliteConnection($"Data Source={Path.Combine(Path.GetDirectoryName(location.File!)!, ServerKeys.FolderName, AccountStore.FileName)};Mode=ReadOnly;Pooling=False");
        c.Open();
        using var read = c.CreateCommand();
        read.CommandText = sql;
        return Read(read.ExecuteReader());
    }

    [Fact]
    public async Task A_target_that_holds_a_world_is_refused_and_left_as_it_was()
    {
        using var db = new TestDatabase();
        await db.Operator.Reference("GameServer/1/User/u1/coin").SetValue(10);
        db.Engine.Dispose();
        var source = WorldLocation.Parse(db.FilePath);
        var postgres = WorldLocation.Parse("postgres:" + PostgresCluster.NewDatabase());
        // This first copy succeeds and is what fills the PostgreSQL database; the loop then tries
        // to copy into it again.
        Copy(source, postgres);
        var other = Path.Combine(db.Folder, "other.sqlite");
        using (var engine = DatabaseEngine.Open(other, AccessRules.DenyAll))
        using (var client = DatabaseClient.OperatorForEngine(engine))
            await client.Reference("already").SetValue("here");

        // The second pair turns the direction round, with the filled PostgreSQL database as source
        // and a file holding one unrelated value as target.
        foreach (var (from, to) in new[] { (source, postgres), (postgres, WorldLocation.Parse(other)) })
        {
            var before = to.IsPostgres ? PostgresRows(to) : SqliteRows(to.File!);
            var e = Assert.Throws<WorldCopyException>(() => Copy(from, to));
            Assert.Equal(WorldCopy.RefusedExitCode, e.ExitCode);
            Assert.Contains("is not empty", e.Message);
            Assert.Equal(before, to.IsPostgres ? PostgresRows(to) : SqliteRows(to.File!));
        }
    }

    [Fact]
    public async Task A_path_too_long_for_PostgreSQL_stops_the_copy_before_anything_is_stored()
    {
        using var db = new TestDatabase();
        await db.Operator.Reference("a").SetValue(1);
        // Four keys of the greatest length, all "a", all "b", all "c" and all "d", joined by three
        // slashes: 4 x MaxKeyBytes + 3 bytes, since each letter is one byte. The tree in SQLite
        // takes this path.
        var deep = string.Join('/', Enumerable.Range(0, 4).Select(i => new string((char)('a' + i), DataPath.MaxKeyBytes)));
        await db.Operator.Reference(deep).SetValue("kept in SQLite");
        // In path order the long path falls between "a" and "z", so a row that PostgreSQL could
        // hold comes before the one it cannot.
        await db.Operator.Reference("z").SetValue(2);
        db.Engine.Dispose();
        var postgres = WorldLocation.Parse("postgres:" + PostgresCluster.NewDatabase());

        var e = Assert.Throws<WorldCopyException>(() => Copy(WorldLocation.Parse(db.FilePath), postgres));
        Assert.Equal(WorldCopy.FailedExitCode, e.ExitCode);
        Assert.Contains("is too long for PostgreSQL", e.Message);
        // Not even the "a" row may remain. The query would throw if the table did not exist, so
        // this also shows that the target was left with an empty tree table.
        Assert.Empty(PostgresRows(postgres));
    }

    /// <summary>
    /// The cases are no stores, one store, an option where the second store belongs, an empty
    /// source, and a second mode beside the copy. Only the parser is called, so no store needs to
    /// exist.
    /// </summary>
    [Theory]
    [InlineData("--db-copy")]
    [InlineData("--db-copy", "database.sqlite")]
    [InlineData("--db-copy", "database.sqlite", "--headless")]
    [InlineData("--db-copy", "", "postgres")]
    [InlineData("--db-copy", "database.sqlite", "postgres", "--db-server")]
    public void Bad_arguments_are_refused_before_anything_opens(params string[] args) =>
        Assert.Throws<ArgumentException>(() => App.CommandLine.Parse(args));

    /// <summary>
    /// Runs the built program as a separate process, since exit codes and the error stream can only
    /// be seen from outside.
    /// </summary>
    [Fact]
    public async Task The_command_gives_the_usage_for_bad_arguments_and_its_own_code_for_a_refusal()
    {
        using var db = new TestDatabase();
        await db.Operator.Reference("kept").SetValue(1);
        db.Engine.Dispose();
        var target = PostgresCluster.NewDatabase();
        Copy(WorldLocation.Parse(db.FilePath), WorldLocation.Parse("postgres:" + target));

        // The three runs go side by side: a PostgreSQL target with no connection string, a target
        // already filled by the copy above, and a source file that does not exist. Results keep
        // the order of the calls, not of finishing.
        var runs = await Task.WhenAll(
            RunApp(db.Folder, "--db-copy", db.FilePath, "postgres:"),
            RunApp(db.Folder, "--db-copy", db.FilePath, "postgres:" + target),
            RunApp(db.Folder, "--db-copy", Path.Combine(db.Folder, "missing.sqlite"), Path.Combine(db.Folder, "new.sqlite")));
        Assert.Equal(2, runs[0].Code);
        Assert.Contains("--db-copy FROM TO", runs[0].Errors);
        Assert.Equal(WorldCopy.RefusedExitCode, runs[1].Code);
        Assert.Contains("is not empty", runs[1].Errors);
        Assert.Equal(WorldCopy.FailedExitCode, runs[2].Code);
        Assert.Contains("There is no database file", runs[2].Errors);
        // A missing source must be noticed before the target is created, or an empty file would be
        // left behind.
        Assert.False(File.Exists(Path.Combine(db.Folder, "new.sqlite")));
    }

    /// <summary>
    /// Captures what the copy prints along with its report, so tests can check both. Exceptions
    /// pass through to the caller.
    /// </summary>
    static (WorldCopyReport Report, string Output) Copy(WorldLocation from, WorldLocation to)
    {
        var output = new StringWriter();
        var report = WorldCopy.Run(from, to, output);
        return (report, output.ToString());
    }

    /// <summary>
    /// Read-only mode makes a missing file an error instead of creating an empty one, which would
    /// look like a store without rows.
    /// </summary>
    static List<(string, string)> SqliteRows(string file)
    {
        using var c = new SqliteConnection($"Data Source={file};Mode=ReadOnly;Pooling=False");
        c.Open();
        using var cmd = c.CreateCommand();
        cmd.CommandText = "SELECT path, value FROM tree ORDER BY path";
        return Read(cmd.ExecuteReader());
    }

    static List<(string, string)> PostgresRows(WorldLocation location)
    {
        using var source = PostgresSettings.Open(location.ConnectionString);
        using var cmd = source.CreateCommand("SELECT path, value FROM tree ORDER BY path");
        return Read(cmd.ExecuteReader());
    }

    /// <summary>
    /// Takes over the reader and disposes it. The rows are gathered into a list before returning
    /// because the callers close their connection as they return.
    /// </summary>
    static List<(string, string)> Read(System.Data.Common.DbDataReader reader)
    {
        using (reader)
        {
            var rows = new List<(string, string)>();
            while (reader.Read()) rows.Add((reader.GetString(0), reader.GetString(1)));
            return rows;
        }
    }

    static async Task<(int Code, string Errors)> RunApp(string dataFolder, params string[] args)
    {
        var start = new ProcessStartInfo(Path.Combine(AppContext.BaseDirectory, "App"))
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            WorkingDirectory = AppContext.BaseDirectory,
        };
        // Arguments are added one by one, so the runtime does the quoting and paths or connection
        // strings with spaces arrive whole.
        foreach (var a in args) start.ArgumentList.Add(a);
        start.Environment["RPG_DATA_DIR"] = dataFolder;
        using var p = Process.Start(start)!;
        // Standard output is drained in the background while the error stream is read. Reading
        // them one after the other could hang, with the program blocked on a full pipe that nobody
        // empties.
        var output = p.StandardOutput.ReadToEndAsync();
        var errors = await p.StandardError.ReadToEndAsync();
        // The error stream has ended by now, so this normally returns at once; a process still
        // running after sixty more seconds fails the test with a TimeoutException.
        await p.WaitForExitAsync().WaitAsync(TimeSpan.FromSeconds(60));
        await output;
        return (p.ExitCode, errors);
    }
}
