using Game.chat.privatechat;
using Game.chat.sending;
using Game.chat.window;
using Game.shell.data;
using Platform.Cloud.Database;
using Platform.Engine;
using Tests.shell.time;

namespace Tests.chat.privatechat;

/// <summary>
/// The private conversations on the manual clock: <see cref="ChatWorld"/>'s player ("Hero", player1 on server
/// 1) and rival ("Rival", player2 on server 1), a third player of server 1 ("Cara", player3), and two players
/// of servers 5 ("Fen") and 35 ("Tor"), each with a client of its own. Calls go straight to the server.
/// </summary>
internal sealed class PrivateChatWorld : IDisposable
{
    public const string Third = "player3";
    public const string Five = "p5";
    public const string ThirtyFive = "p35";

    readonly List<DatabaseClient> clients = [];

    /// <param name="overNetwork">The player's game plays against a database server over loopback (<see cref="ClockWorld"/>).</param>
    public PrivateChatWorld(Action<ClockWorld>? prepare = null, bool overNetwork = false)
    {
        Chat = new ChatWorld(w =>
        {
            ClockWorld.Wait(w.Operator.Root.UpdateChildren(new Dictionary<string, object?>
            {
                [DatabasePaths.User("1", Third) + "/status/characterName"] = "Cara",
                [DatabasePaths.User("5", Five) + "/status/characterName"] = "Fen",
                [DatabasePaths.User("35", ThirtyFive) + "/status/characterName"] = "Tor",
            }));
            prepare?.Invoke(w);
        }, overNetwork);
        ThirdClient = Client(Third);
        FiveClient = Client(Five);
        ThirtyFiveClient = Client(ThirtyFive);
    }

    public ChatWorld Chat { get; }

    public ClockWorld World => Chat.World;

    public DatabaseClient Hero => World.Player;

    public DatabaseClient Rival => Chat.Second;

    public DatabaseClient ThirdClient { get; }

    public DatabaseClient FiveClient { get; }

    public DatabaseClient ThirtyFiveClient { get; }

    DatabaseClient Client(string uid)
    {
        var c = DatabaseClient.ForEngine(World.Engine);
        c.RunAs(uid);
        clients.Add(c);
        return c;
    }

    public static Chat_Window Window => SceneObject.FindBehaviour<Chat_Window>()!;

    public static PrivateTabParts Tab => Window.parts!.Private;

    public static MainPrivateChat List => SceneObject.FindBehaviour<MainPrivateChat>()!;

    /// <summary>The conversation key of (server, uid).</summary>
    public static string Key(int server, string uid) => PrivateChatKeys.PartnerKey(server, uid);

    /// <summary>A player's entry as stored.</summary>
    public DataSnapshot Entry(string server, string uid, string key) => World.Read(DatabasePaths.PrivateChatEntry(server, uid, key));

    /// <summary>Every private room as stored, by key.</summary>
    public IReadOnlyList<DataSnapshot> Rooms => [.. World.Read(DatabasePaths.PrivateRooms).Children];

    /// <summary>Opens a conversation straight on the server: the answer, or the refusal's text.</summary>
    public static (PrivateChatOpenAnswer? Answer, string? Refusal) Open(DatabaseClient client, string server, string form, string partner) =>
        Outcome(PrivateChatCalls.OpenConversation(client, server, form, partner));

    public static (PrivateChatRemoveAnswer? Answer, string? Refusal) Remove(DatabaseClient client, string server, string partner) =>
        Outcome(PrivateChatCalls.RemoveConversation(client, server, partner));

    /// <summary>A message straight to the server: null when taken, else the refusal.</summary>
    public static string? Send(DatabaseClient client, string server, string channel, string partner, int type, string msg) =>
        Outcome(ChatSend.Call(client, server, channel, partner, type, msg)).Refusal;

    static (T? Answer, string? Refusal) Outcome<T>(Task<T> call) where T : class
    {
        try
        {
            return (call.GetAwaiter().GetResult(), null);
        }
        catch (DatabaseException)
        {
            return (null, ChatSend.Refusal(call));
        }
    }

    /// <summary>Steps frames until the condition holds; when it does not in time, the failure shows the game's last log lines.</summary>
    public void Until(Func<bool> condition)
    {
        try { World.StepUntil(condition); }
        catch (Xunit.Sdk.XunitException)
        {
            throw new Xunit.Sdk.XunitException("The condition did not hold in time. The log ended:\n" + string.Join("\n", World.LogLines.TakeLast(40)));
        }
    }

    public void Dispose()
    {
        foreach (var c in clients) c.Dispose();
        Chat.Dispose();
    }
}
