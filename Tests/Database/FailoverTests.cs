using System.Net;
using System.Net.Sockets;
using Game.shell.data;
using Platform.Cloud.Database;
using Platform.Cloud.Server;
using Platform.Core;
using Tests.Services;

namespace Tests.Database;

/// <summary>
/// A game given two `--db-server` processes of one world. Over one SQLite data folder only one can serve at a
/// time, so the second starts once the first is dead: the game moves to it by itself, with its session, and
/// its listener goes on there.
/// </summary>
public class FailoverTests
{
    const string Uid = "ann";
    static readonly string Level = DatabasePaths.UserRecord("1", Uid, DatabasePaths.Status) + "/level";

    [Fact]
    public async Task A_game_whose_server_dies_moves_to_the_other_with_its_session_and_its_listener_hears_the_current_value_then_writes_made_there()
    {
        var folder = Path.Combine(Path.GetTempPath(), "failover-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        try
        {
            var token = InFolder(folder, host =>
            {
                host.OperatorClient.Reference(Level).SetValue(1).GetAwaiter().GetResult();
                return host.UncheckedToken(Uid);
            });
            var second = "127.0.0.1:" + FreePort();
            using var first = await ServerProcess.Start(folder);
            using var game = DatabaseClient.Connect(first.Address + "," + second, RemoteSecurity.Plain);
            game.TokenSource = () => token;
            var heard = new List<long>();
            var connected = new List<bool>();
            game.Reference(Level).ValueChanged += (_, e) => heard.Add(e.Snapshot!.AsLong());
            game.Reference(".info/connected").ValueChanged += (_, e) => connected.Add(e.Snapshot!.AsBool());
            await game.Reference(Level).SetValue(2);
            ServiceTestScope.PumpUntil(() => heard.LastOrDefault() == 2);
            Assert.Equal(first.Address, ConnectedTo(game));

            // The first server freezes with a read on its way, then dies: the read fails as on any lost connection.
            first.Freeze();
            var unanswered = game.Reference(Level).GetValueAsync();
            first.Kill();
            var lost = await Assert.ThrowsAsync<DatabaseException>(() => unanswered);
            Assert.Equal($"The connection to the database server at {first.Address} was lost.", lost.Message);

            // While no server runs, the world moves on (written into the folder directly); then the second starts on it.
            InFolder(folder, host => host.OperatorClient.Reference(Level).SetValue(3).GetAwaiter().GetResult());
            using var other = await ServerProcess.Start(folder, environment: new Dictionary<string, string> { ["RPG_DB_PORT"] = second.Split(':')[1] });
            ServiceTestScope.PumpUntil(() => ConnectedTo(game) == second && heard.LastOrDefault() == 3, timeoutMs: 20_000);

            // A write made on the second server reaches the listener; the game's own write there is its player's.
            using var op = other.Operator();
            await op.Reference(Level).SetValue(4);
            ServiceTestScope.PumpUntil(() => heard.LastOrDefault() == 4);
            await game.Reference(Level).SetValue(5);
            Assert.Equal(5, (await op.Reference(Level).GetValueAsync()).AsLong());
            await Assert.ThrowsAsync<DatabaseException>(() => game.Reference(DatabasePaths.UserRecord("1", "bob", DatabasePaths.Status) + "/level").SetValue(9));

            ServiceTestScope.PumpUntil(() => heard.LastOrDefault() == 5);
            game.Dispose();
            Assert.Equal([1, 2, 3, 4, 5], heard);
            Assert.Equal([true, false, true], connected.SkipWhile(c => !c));
        }
        finally
        {
            try { Directory.Delete(folder, true); }
            catch (IOException) { }
        }
    }

    static string? ConnectedTo(DatabaseClient client) => ((RemoteBackend)client.Backend).ConnectedTo?.ToString();

    /// <summary>Works on the folder's database in this process while no server runs on it.</summary>
    static T InFolder<T>(string folder, Func<DatabaseHost, T> work)
    {
        DataPaths.UseFolder(folder);
        var echo = Log.EchoToConsole;
        Log.EchoToConsole = false;
        try
        {
            using var host = DatabaseHost.Open(folder, TestDatabase.GameRules());
            return work(host);
        }
        finally
        {
            Log.Close();
            Log.EchoToConsole = echo;
            DataPaths.UseFolder(null);
        }
    }

    static void InFolder(string folder, Action<DatabaseHost> work) => InFolder(folder, host =>
    {
        work(host);
        return 0;
    });

    static int FreePort()
    {
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        var port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return port;
    }
}
