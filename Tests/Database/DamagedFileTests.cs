/*
 * Breaks real database files on disk and checks that the failure names the file and leaves its
 * bytes alone. The helpers open a host in the test's own folder, fill it, close it and then
 * overwrite bytes; the tests open the host or the program again and compare the file with a copy
 * taken after the damage. Others damage or delete the file under an open host and wait for its
 * Damaged event. The data folder, console echo and settings are static state, so Dispose has to
 * put them back for later tests.
 */
using System.Security.Cryptography;
using Platform.Cloud.Database;
using Platform.Cloud.Server;
using Platform.Core;

namespace Tests.Database;

/// <summary>A database file damaged or emptied outside the game: a clear stop, and the file kept as it was.</summary>
public class DamagedFileTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so the random name gives every case a folder
    /// of its own.
    /// </summary>
    readonly string folder = Path.Combine(Path.GetTempPath(), "damaged-" + Guid.NewGuid().ToString("N"));

    public DamagedFileTests()
    {
        Directory.CreateDirectory(folder);
        DataPaths.UseFolder(folder);
        Log.EchoToConsole = false;
    }

    public void Dispose()
    {
        DataPaths.UseFolder(null);
        Log.Close();
        Log.EchoToConsole = true;
        Settings.ClearOverrides();
        // A folder that cannot be removed yet is left in the temp directory instead of failing a
        // test that passed.
        try { Directory.Delete(folder, true); }
        catch (IOException) { }
    }

    /// <summary>Makes both files with some data, then damages one of them so.</summary>
    string Damage(string file, string how)
    {
        // The host must be closed before the bytes are changed, or it could still write to the
        // file being damaged.
        using (var host = DatabaseHost.Open(folder, TestDatabase.GameRules()))
        {
            var op = host.OperatorClient;
            // Three hundred records push the rows beyond the first 4096 bytes, the part that the
            // "malformed" case leaves whole.
            for (var i = 0; i < 300; i++) op.Reference("GameServer/1/User/u" + i + "/status/characterName").SetValue("Player number " + i).GetAwaiter().GetResult();
            host.Operations.Invoke(new OperationCall(host, DatabaseIdentity.Anonymous, "test"), Platform.Cloud.Auth.SignInCalls.SignUp,
                """{"email":"a@example.com","password":"secret-one"}"""u8.ToArray()).GetAwaiter().GetResult();
        }
        var path = Path.Combine(folder, file);
        // SQLite would replay a leftover write-ahead log over the main file and could so undo the
        // damage. File.Delete does nothing when the file is absent.
        foreach (var side in new[] { "-wal", "-shm" }) File.Delete(path + side);
        switch (how)
        {
            case "not a database":
                // Random bytes lack the text that opens every SQLite file, which is what makes
                // SQLite say "file is not a database".
                File.WriteAllBytes(path, RandomNumberGenerator.GetBytes(8192));
                break;
            case "malformed":
                using (var s = new FileStream(path, FileMode.Open))
                {
                    // Keep the header and the first page; break the pages that hold the rows.
                    s.Position = 4096;
                    // Overwrites at most 16384 bytes and never lengthens the file: one of 12288
                    // bytes gets 8192 random ones, one of 40960 gets 16384, up to offset 20480.
                    s.Write(RandomNumberGenerator.GetBytes((int)Math.Min(16384, s.Length - 4096)));
                }
                break;
            // Takes "empty" and any other word: the file stays but is cut to zero bytes.
            default:
                File.WriteAllBytes(path, []);
                break;
        }
        return path;
    }

    public static TheoryData<string, string, string> Damages()
    {
        var data = new TheoryData<string, string, string>();
        // Two files times three kinds of damage give six cases. The names are relative to the
        // test's folder, and Damage joins them to it.
        foreach (var file in new[] { DatabaseEngine.FileName, Path.Combine(ServerKeys.FolderName, AccountStore.FileName) })
        {
            data.Add(file, "not a database", "is damaged (file is not a database)");
            data.Add(file, "malformed", "is damaged (database disk image is malformed)");
            data.Add(file, "empty", "is empty (0 bytes)");
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(Damages))]
    public void A_damaged_or_empty_file_stops_the_opening_with_its_name_and_what_to_do_and_is_left_untouched(string file, string how, string said)
    {
        var path = Damage(file, how);
        var before = File.ReadAllBytes(path);
        // If the opening wrongly succeeds, Dispose closes the host at once, so the failing
        // assertion leaves no open file behind.
        var e = Assert.Throws<DatabaseFileException>(() => DatabaseHost.Open(folder, TestDatabase.GameRules()).Dispose());
        Assert.Contains($"\"{path}\" {said}", e.Message);
        Assert.Contains("left untouched", e.Message);
        Assert.Contains(how == "empty" ? "delete it to start with an empty database" : "move it away to start with an empty database", e.Message);
        Assert.Equal(before, File.ReadAllBytes(path));
    }

    /// <summary>A database whose damage lies in a page in the middle of server 2's records: the start reads none of them, server 1 needs none.</summary>
    byte[] DamageInTheMiddle(string path) => DamageInTheMiddle(folder, path);

    /// <summary>The same in a data folder of the caller's; gives the file's bytes as damaged.</summary>
    internal static byte[] DamageInTheMiddle(string folder, string path)
    {
        using (var host = DatabaseHost.Open(folder, TestDatabase.GameRules()))
        {
            // Keys sort by path, so these two rows fall on either side of server 2's records and
            // keep those in the middle.
            var writes = new Dictionary<string, object?> { ["GameServer/1/User/u1/status/note"] = "plain", ["Zeta"] = 1 };
            // Forty notes of over 400 characters make more than 16,000 bytes, so at 4096 bytes a
            // page they fill several pages; the marked one, m20, is halfway.
            for (var i = 0; i < 40; i++) writes[$"GameServer/2/User/m{i:D2}/status/note"] = (i == 20 ? "MARKED" : "plain") + new string('x', 400);
            host.OperatorClient.Root.UpdateChildren(writes).GetAwaiter().GetResult();
        }
        var bytes = File.ReadAllBytes(path);
        // The SQLite header holds the page size at offset 16, high byte first: 0x10 and 0x00 give
        // 16 << 8 | 0 = 4096.
        var pageSize = bytes[16] << 8 | bytes[17];
        // The integer division rounds down to the start of the page: a match at 10000 with pages
        // of 4096 gives 2 * 4096 = 8192.
        var page = bytes.AsSpan().IndexOf("MARKED"u8) / pageSize * pageSize;
        // The first byte of a b-tree page tells its kind, and 0xFF is no valid kind, so SQLite
        // calls the file malformed once it reads this page.
        bytes[page] = 0xFF;
        File.WriteAllBytes(path, bytes);
        return bytes;
    }

    [Fact]
    public async Task Damage_in_a_record_first_read_after_start_fails_that_read_stops_all_writing_and_is_reported_with_the_file_name()
    {
        var path = Path.Combine(folder, DatabaseEngine.FileName);
        var bytes = DamageInTheMiddle(path);
        using (var host = DatabaseHost.Open(folder, TestDatabase.GameRules()))
        {
            var o = host.OperatorClient;
            Assert.Equal("plain", (await o.Reference("GameServer/1/User/u1/status/note").GetValueAsync()).AsString());
            // The marked record is m20, yet reading its neighbour m05 must fail too.
            var read = await Outcome.Of(o.Reference("GameServer/2/User/m05").GetValueAsync());
            Assert.StartsWith($"The database file \"{path}\" is damaged (database disk image is malformed). Nothing more is written to it.", read);
            // Whichever found it first, the read or the check of the whole file after opening, told of it once.
            Assert.StartsWith($"The database file \"{path}\" is damaged (", host.Engine.Damage?.Message);
            // This record itself is sound and was read above; the write is refused because damage
            // anywhere in the file ends all writing.
            Assert.Contains("is damaged", await Outcome.Of(o.Reference("GameServer/1/User/u1/status/note").SetValue("changed")));
        }
        // Compared after the host is closed, so a write made while closing would show as well.
        Assert.Equal(bytes, File.ReadAllBytes(path));
    }

    [Fact]
    public void The_server_stops_with_the_message_when_the_check_after_start_finds_damage()
    {
        var path = Path.Combine(folder, DatabaseEngine.FileName);
        DamageInTheMiddle(path);
        // Port 0 lets the system pick a free port, so the test cannot clash with a running server.
        Settings.Set("db.port", "0");
        var errors = new StringWriter();
        var console = Console.Error;
        Console.SetError(errors);
        int code;
        // Main runs in this process and returns only when the server ends, so the test gets past
        // this line only if the damage found stops it. The finally restores the shared error
        // stream even if Main throws.
        try { code = App.Program.Main(["--db-server"]); }
        finally { Console.SetError(console); }
        Assert.Equal(4, code);
        Assert.StartsWith($"The database file \"{path}\" is damaged (", errors.ToString());
        Assert.Contains("Nothing more is written to it.", errors.ToString());
    }

    [Theory]
    [InlineData("--db-server")]
    [InlineData("--headless", "--frames", "1")]
    public void The_server_and_the_game_stop_with_the_message_and_no_stack_trace(params string[] args)
    {
        var path = Damage(DatabaseEngine.FileName, "not a database");
        var errors = new StringWriter();
        var console = Console.Error;
        Console.SetError(errors);
        int code;
        try { code = App.Program.Main(args); }
        finally { Console.SetError(console); }
        Assert.Equal(4, code);
        Assert.StartsWith($"The database file \"{path}\" is damaged", errors.ToString());
        // Lines of a .NET stack trace begin with this text.
        Assert.DoesNotContain("   at ", errors.ToString());
    }

    [Fact]
    public async Task A_database_file_deleted_while_in_use_refuses_the_write_that_finds_it_gone_and_is_reported()
    {
        var path = Path.Combine(folder, DatabaseEngine.FileName);
        using var host = DatabaseHost.Open(folder, TestDatabase.GameRules());
        var reported = new TaskCompletionSource<DatabaseFileException>();
        // Subscribed before the file is deleted, so the report cannot be missed; TrySetResult
        // makes a second report harmless.
        host.Damaged += e => reported.TrySetResult(e);
        var o = host.OperatorClient;
        await o.Reference("kept").SetValue(1);
        File.Delete(path);

        Assert.StartsWith($"The database could not save the change: The database file \"{path}\" is gone", await Outcome.Of(o.Reference("lost").SetValue(2)));
        var gone = await reported.Task.WaitAsync(TimeSpan.FromSeconds(10));
        Assert.StartsWith($"The database file \"{path}\" is gone: it was deleted or moved while in use. Nothing more is written.", gone.Message);
        // The refused value must not stay visible in memory either, or readers would see something
        // that was never saved.
        Assert.False((await o.Reference("lost").GetValueAsync()).Exists);
        // The write that finds the file gone and those after it get different messages: "could not
        // save the change" first, then "cannot save changes".
        Assert.StartsWith("The database cannot save changes: ", await Outcome.Of(o.Reference("later").SetValue(3)));
    }

    /// <summary>
    /// An accounts file of many accounts (more than SQLite keeps in memory), with the first one's address
    /// marked; gives the path and the offset of a page that holds it.
    /// </summary>
    (string Path, long Page) ManyAccounts()
    {
        // Opened and closed only to have the host create the accounts file and its tables.
        using (DatabaseHost.Open(folder, TestDatabase.GameRules())) { }
        var path = Path.Combine(folder, ServerKeys.FolderName, AccountStore.FileName);
        // Without pooling, disposing the connection really closes the file, so nothing holds it
        // when the bytes are read below.
        using (var file = new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={path};Pooling=False"))
        {
            file.Open();
            using var tx = file.BeginTransaction();
            using var insert = file.CreateCommand();
            insert.CommandText = "INSERT INTO accounts(uid, provider, provider_account, email, display_name, created) VALUES ($u, 'password', $e, $e, $n, 0)";
            var uid = insert.Parameters.Add("$u", Microsoft.Data.Sqlite.SqliteType.Text);
            var email = insert.Parameters.Add("$e", Microsoft.Data.Sqlite.SqliteType.Text);
            // The long name swells the file: 20,000 rows of 300 characters are 6 MB of names
            // alone. In a small file the broken page could be served from SQLite's cache and the
            // damage go unseen.
            insert.Parameters.AddWithValue("$n", new string('n', 300));
            for (var i = 0; i < 20_000; i++)
            {
                uid.Value = "u" + i;
                email.Value = (i == 0 ? "aaa-marked" : "player" + i) + "@example.com";
                insert.ExecuteNonQuery();
            }
            tx.Commit();
        }
        var bytes = File.ReadAllBytes(path);
        var pageSize = bytes[16] << 8 | bytes[17];
        return (path, (long)bytes.AsSpan().IndexOf("aaa-marked@example.com"u8) / pageSize * pageSize);
    }

    static void Break(string path, long page)
    {
        // Sharing for reading and writing lets this open the file while a host has it open. The 64
        // random bytes cover the page's header, which is at its start.
        using var s = new FileStream(path, FileMode.Open, FileAccess.Write, FileShare.ReadWrite);
        s.Position = page;
        s.Write(RandomNumberGenerator.GetBytes(64));
    }

    /// <summary>
    /// The log is included because in WAL mode a commit goes there first; comparing the main file
    /// alone could miss a write.
    /// </summary>
    static byte[] Files(string path) => [.. File.ReadAllBytes(path), .. File.Exists(path + "-wal") ? File.ReadAllBytes(path + "-wal") : []];

    [Fact]
    public void Damage_in_accounts_that_the_start_reads_nothing_of_still_stops_the_opening()
    {
        var (path, page) = ManyAccounts();
        Break(path, page);
        var before = File.ReadAllBytes(path);
        var e = Assert.Throws<DatabaseFileException>(() => DatabaseHost.Open(folder, TestDatabase.GameRules()).Dispose());
        Assert.StartsWith($"The database file \"{path}\" is damaged (database disk image is malformed). It was left untouched.", e.Message);
        Assert.Equal(before, File.ReadAllBytes(path));
    }

    [Fact]
    public async Task Damage_in_accounts_found_in_use_fails_every_later_call_writes_nothing_more_and_is_reported()
    {
        var (path, page) = ManyAccounts();
        using var host = DatabaseHost.Open(folder, TestDatabase.GameRules());
        var reported = new TaskCompletionSource<DatabaseFileException>();
        host.Damaged += e => reported.TrySetResult(e);
        // Broken only after the opening, which would otherwise refuse the file. The copy taken
        // next is thus the state that must not change.
        Break(path, page);
        var left = Files(path);
        // Turns a refusal into its message; any other exception escapes and fails the test.
        async Task<string> Call(string name, string json)
        {
            try
            {
                await host.Operations.Invoke(new OperationCall(host, DatabaseIdentity.Anonymous, "test"), name, System.Text.Encoding.UTF8.GetBytes(json));
                return "ok";
            }
            catch (OperationRefusal r) { return r.Message; }
        }

        // Looking up the marked address leads to the broken page. The caller gets a general
        // message, while the file name and the cause go to the Damaged event.
        Assert.Equal("The server could not complete \"auth.signIn\". Please try again later.",
            await Call(Platform.Cloud.Auth.SignInCalls.SignIn, """{"email":"aaa-marked@example.com","password":"secret-one"}"""));
        var damage = await reported.Task.WaitAsync(TimeSpan.FromSeconds(10));
        Assert.StartsWith($"The database file \"{path}\" is damaged (", damage.Message);
        Assert.Contains("Nothing more is written to it.", damage.Message);
        Assert.Same(damage, host.Damage);
        // A new account is not written into the damaged file.
        Assert.NotEqual("ok", await Call(Platform.Cloud.Auth.SignInCalls.SignUp, """{"email":"new@example.com","password":"secret-two"}"""));
        Assert.Equal(left, Files(path));
    }
}
