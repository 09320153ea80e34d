using Game.shell.data;
using Game.shell.signin;
using Platform.Cloud.Auth;
using Platform.Cloud.Database;
using Platform.Core;

namespace Tests.lobby.village;

/// <summary>
/// A test's own connection signed in as a player set up by <see cref="VillageEndToEndTests.Player"/>, from a device
/// whose kept sign-in lies in a data folder of its own (test processes running side by side must not share one).
/// Every sign-in is a session of its own, and the server keeps only a few for each account, letting the oldest
/// (the game's own) go beyond them: a test that reads a record again and again reads it on one session.
/// </summary>
internal sealed class PlayerSession : IDisposable
{
    readonly string device;

    PlayerSession(DatabaseClient client, string uid, string device) => (Client, Uid, this.device) = (client, uid, device);

    public DatabaseClient Client { get; }

    public string Uid { get; }

    public static PlayerSession SignIn(string address, string name)
    {
        var device = Directory.CreateTempSubdirectory("rpg-device-").FullName;
        DataPaths.UseFolder(device);
        DatabaseClient? client = null;
        try
        {
            client = DatabaseClient.Connect(address, RemoteSecurity.Plain);
            var signIn = new ServerSignInService(() => client);
            client.TokenSource = () => signIn.DatabaseToken;
            signIn.SignInWithEmailAsync(name.ToLowerInvariant() + "@example.com", "password-of-" + name).GetAwaiter().GetResult();
            return new PlayerSession(client, signIn.Uid!, device);
        }
        catch
        {
            client?.Dispose();
            Delete(device);
            throw;
        }
        finally { DataPaths.UseFolder(null); }
    }

    /// <summary>The player's record on server 11 at <paramref name="path"/>, as the server keeps it now.</summary>
    public DataSnapshot Read(string path) => Client.Reference(DatabasePaths.User("11", Uid) + "/" + path).GetValueAsync().GetAwaiter().GetResult();

    static void Delete(string folder)
    {
        try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
    }

    public void Dispose()
    {
        Client.Dispose();
        Delete(device);
    }
}
