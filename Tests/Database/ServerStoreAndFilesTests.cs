/*
 * Checks two things a server is responsible for outside its database tree: the limit on store
 * receipts and the access modes of its files. The first test runs in ServerWorld, with one server
 * or with two that share accounts and a clock, and moves that clock by hand instead of waiting.
 * The second opens a DatabaseHost twice on a real folder and loosens the modes in between.
 */
using System.Text.Json;
using Game.shell.server;
using Platform.Cloud.Server;
using Platform.Services.Store;

namespace Tests.Database;

/// <summary>What the server keeps beside the database: the store stand-in's orders and the files on its disk.</summary>
public class ServerStoreAndFilesTests
{
    /// <summary>The store of the orders, and over how many servers on it a player's purchases are spread.</summary>
    public static TheoryData<StoreKind, int> Spreads => new() { { StoreKind.Sqlite, 1 }, { StoreKind.Postgres, 2 } };

    [Theory]
    [MemberData(nameof(Spreads))]
    public async Task The_store_stand_in_gives_a_player_ten_receipts_a_minute_and_none_to_a_banned_one(StoreKind store, int servers)
    {
        // Null for SQLite, which keeps the accounts in memory; for PostgreSQL a connection string
        // that both worlds receive.
        var shared = ServerWorld.AccountsOn(store);
        using var world = new ServerWorld(sharedAccounts: shared);
        using var other = servers > 1 ? new ServerWorld(sharedAccounts: shared, authClock: world.AuthClock) : null;
        var buyer = await world.NewPlayer("buyer");
        using var elsewhere = other == null ? null : Platform.Cloud.Database.DatabaseClient.Connect(other.Address, other.Security);
        // The second server is given the session the first one opened, which it can accept because
        // the two share their accounts.
        if (elsewhere != null) elsewhere.TokenSource = () => buyer.SignIn.DatabaseToken;
        Platform.Cloud.Database.DatabaseClient[] clients = elsewhere == null ? [buyer.Client] : [buyer.Client, elsewhere];
        var bought = 0;
        // Purchases take turns between the clients. With two, the first ten are five on each
        // server, so the refused eleventh shows that the limit counts them together.
        Task<JsonElement> Buy() => clients[bought++ % clients.Length].CallAsync<JsonElement>(StoreCalls.Receipt, new { productId = "diamond_35" });
        for (var i = 0; i < 10; i++) Assert.Equal("ok", await Outcome.Of(Buy()));
        Assert.Equal(StoreReceipts.TooManyText, await Outcome.Of(Buy()));
        // One second more than the minute, so the earlier purchases no longer count.
        world.AuthClock.Advance(TimeSpan.FromSeconds(61));
        Assert.Equal("ok", await Outcome.Of(Buy()));

        await world.Operator.Reference("GlobalData/BanList/" + buyer.Uid).SetValue("cheating");
        world.AuthClock.Advance(TimeSpan.FromSeconds(61));
        // This is purchase index 12, and 12 % 2 = 0 sends it to the first world's server, the one
        // whose operator wrote the ban.
        Assert.Equal(TrustedPlayer.BannedText, await Outcome.Of(Buy()));
    }

    [Fact]
    public async Task The_servers_files_and_their_folder_are_the_owners_alone_also_when_an_older_version_left_them_open()
    {
        // Windows has no Unix file modes, so the test passes there without checking anything.
        if (OperatingSystem.IsWindows()) return;
        var folder = Path.Combine(Path.GetTempPath(), "server-files-" + Guid.NewGuid().ToString("N"));
        // In octal these are 600 for files and 700 for folders; a folder needs the execute bit to
        // be entered.
        const UnixFileMode file = UnixFileMode.UserRead | UnixFileMode.UserWrite, dir = file | UnixFileMode.UserExecute;
        try
        {
            using (var host = DatabaseHost.Open(folder, TestDatabase.GameRules()))
                await host.OperatorClient.Reference("Version/Android").SetValue("1");
            string[] files = [Path.Combine(folder, "database.sqlite"), Path.Combine(folder, "server", AccountStore.FileName)];
            Assert.Equal(dir, File.GetUnixFileMode(folder));
            Assert.All(files, f => Assert.Equal(file, Tests.Services.ServiceTestScope.ModeOf(f)));

            // Opens the folder to 755 and the files to 644, so the second start has something to
            // tighten.
            File.SetUnixFileMode(folder, dir | UnixFileMode.GroupRead | UnixFileMode.GroupExecute | UnixFileMode.OtherRead | UnixFileMode.OtherExecute);
            foreach (var f in files) File.SetUnixFileMode(f, file | UnixFileMode.GroupRead | UnixFileMode.OtherRead);
            using (var host = DatabaseHost.Open(folder, TestDatabase.GameRules()))
            {
                await host.OperatorClient.Reference("Version/Android").SetValue("2");
                Assert.Equal(dir, File.GetUnixFileMode(folder));
                // Checked while the host is open, so that files SQLite keeps beside an open
                // database, such as its write-ahead log, are covered by the pattern too.
                Assert.All(Directory.GetFiles(folder, "*.sqlite*", SearchOption.AllDirectories), f => Assert.Equal(file, Tests.Services.ServiceTestScope.ModeOf(f)));
            }
        }
        finally { Directory.Delete(folder, true); }
    }
}
