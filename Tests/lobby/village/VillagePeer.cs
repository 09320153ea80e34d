using System.Numerics;
using Platform.Cloud.Auth;
using Platform.Cloud.Database;
using Platform.Core;
using Platform.Services.Rooms;

namespace Tests.lobby.village;

/// <summary>
/// A second player's game against the same database server, reduced to what the village sends and hears: its
/// own account and data folder, its rooms client, and its character's stream in the village's format (each
/// networked behaviour's values as a counted part: the looks, the chat bubble, the place).
/// </summary>
internal sealed class VillagePeer : IDisposable
{
    VillagePeer(DatabaseClient client, ServerSignInService signIn)
    {
        Client = client;
        SignIn = signIn;
        Rooms = new RemoteRooms(signIn, client);
        Rooms.ObjectSpawned += o =>
        {
            Seen.Add(o);
            o.StreamReceived += r =>
            {
                var values = new List<object>();
                while (r.HasNext) values.Add(r.Next<object>(""));
                Heard[o.Owner.UserId] = values;
            };
        };
    }

    public DatabaseClient Client { get; }
    public ServerSignInService SignIn { get; }
    public RemoteRooms Rooms { get; }
    public NetworkedObject? Character { get; private set; }
    public List<NetworkedObject> Seen { get; } = [];

    /// <summary>The last stream update heard from each player's character, by uid.</summary>
    public Dictionary<string, List<object>> Heard { get; } = [];

    public string Uid => SignIn.Uid!;

    // What the character sends: the three appearance lines, the bubble, the place.
    public string Items = string.Join(",", Enumerable.Repeat("", 27));
    public string Toggles = string.Join(",", Enumerable.Repeat("True", 9));
    public string Identity = "";
    public bool Chatting;
    public string Message = "";
    public float X;

    /// <summary>Signs a new account up on the server, from a data folder of its own.</summary>
    public static VillagePeer SignUp(string address, string folder, string email)
    {
        var before = DataPaths.DataFolder;
        Directory.CreateDirectory(folder);
        DataPaths.UseFolder(folder);
        try
        {
            var client = DatabaseClient.Connect(address, RemoteSecurity.Plain);
            var signIn = new ServerSignInService(() => client);
            client.TokenSource = () => signIn.DatabaseToken;
            signIn.CreateUserWithEmailAsync(email, "password-of-" + email).GetAwaiter().GetResult();
            return new VillagePeer(client, signIn);
        }
        finally { DataPaths.UseFolder(before); }
    }

    public void Walk()
    {
        Character = Rooms.Instantiate("Realtime Character", Vector2.Zero);
        Character.WriteStream = w =>
        {
            w.Send(3);
            w.Send(Items);
            w.Send(Toggles);
            w.Send(Identity);
            w.Send(2);
            w.Send(Chatting);
            w.Send(Message);
            w.Send(2);
            w.Send(X);
            w.Send(0f);
        };
    }

    public void Dispose()
    {
        Rooms.Dispose();
        Client.Dispose();
    }
}
