using System.Security.Cryptography;
using Platform.Cloud.Database;
using Platform.Cloud.Server;
using Platform.Core;

namespace Tests.Database;

/// <summary>A database file damaged or emptied outside the game: a clear stop, and the file kept as it was.</summary>
public class DamagedFileTests : IDisposable
{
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
        try { Directory.Delete(folder, true); }
        catch (IOException) { }
    }

    /// <summary>Makes both files with some data, then damages one of them so.</summary>
    string Damage(string file, string how)
    {
        using (var host = DatabaseHost.Open(folder, TestDatabase.GameRules()))
        {
            var op = host.OperatorClient;
            for (var i = 0; i < 300; i++) op.Reference("GameServer/1/User/u" + i + "/status/characterName").SetValue("Player number " + i).GetAwaiter().GetResult();
            host.Operations.Invoke(new OperationCall(host, DatabaseIdentity.Anonymous, "test"), Platform.Cloud.Auth.SignInCalls.SignUp,
                """{"email":"a@example.com","password":"secret-one"}"""u8.ToArray()).GetAwaiter().GetResult();
        }
        var path = Path.Combine(folder, file);
        foreach (var side in new[] { "-wal", "-shm" }) File.Delete(path + side);
        switch (how)
        {
            case "not a database":
                File.WriteAllBytes(path, RandomNumberGenerator.GetBytes(8192));
                break;
            case "malformed":
                using (var s = new FileStream(path, FileMode.Open))
                {
                    // Keep the header and the first page; break the pages that hold the rows.
                    s.Position = 4096;
                    s.Write(RandomNumberGenerator.GetBytes((int)Math.Min(16384, s.Length - 4096)));
                }
                break;
            default:
                File.WriteAllBytes(path, []);
                break;
        }
        return path;
    }

    public static TheoryData<string, string, string> Damages()
    {
        var data = new TheoryData<string, string, string>();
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
        var e = Assert.Throws<DatabaseFileException>(() => DatabaseHost.Open(folder, TestDatabase.GameRules()).Dispose());
        Assert.Contains($"\"{path}\" {said}", e.Message);
        Assert.Contains("left untouched", e.Message);
        Assert.Contains(how == "empty" ? "delete it to start with an empty database" : "move it away to start with an empty database", e.Message);
        Assert.Equal(before, File.ReadAllBytes(path));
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
        Assert.DoesNotContain("   at ", errors.ToString());
    }
}
