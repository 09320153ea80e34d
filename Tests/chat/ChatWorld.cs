using Game.chat.sending;
using Game.guild;
using Game.shell.data;
using Platform.Cloud.Database;
using Tests.shell.time;

namespace Tests.chat;

/// <summary>
/// The chat on the manual clock: <see cref="ClockWorld"/>'s signed-in player ("Hero", uid player1 on game
/// server 1, with a bag), a second player ("Rival", player2 on the same server) with a client of its own, and a
/// guild, "g1", that only the first player is a member of, seeded through the operator as the guild's own
/// operations would make it. The lobby is the game's, with its chat window and overlay.
/// </summary>
internal sealed class ChatWorld : IDisposable
{
    public const string Rival = "player2";
    public const string Guild = "g1";
    public const string HeldItem = "IRON|3|";

    public ChatWorld(Action<ClockWorld>? prepare = null, bool overNetwork = false)
    {
        // The lobby with its chat, not an empty scene of that name.
        Game.lobby.LobbyScene.Register();
        Game.chat.publicchat.MainPublicChat.ResetRun();
        World = new ClockWorld(new DateTimeOffset(2024, 3, 5, 12, 0, 0, TimeSpan.Zero), w =>
        {
            ClockWorld.Wait(w.Operator.Root.UpdateChildren(new Dictionary<string, object?>
            {
                [ClockWorld.UserPath + "/status/characterName"] = "Hero",
                [ClockWorld.UserPath + "/item/inventorySlot/0"] = HeldItem,
                [DatabasePaths.User("1", Rival) + "/status/characterName"] = "Rival",
            }));
            ClockWorld.Wait(GuildMembership.Add(w.Operator, "1", ClockWorld.Uid, Guild));
            prepare?.Invoke(w);
        }, overNetwork);
        // The lobby again, now that the player's data is loaded, as the game opens it after the load.
        World.Runtime.LoadSceneNow(World.Runtime.FindScene(Game.lobby.LobbyScene.SceneName)!);
        World.Runtime.RunFrames(3);
        Second = DatabaseClient.ForEngine(World.Engine);
        Second.RunAs(Rival);
    }

    public ClockWorld World { get; }

    /// <summary>The second player's client.</summary>
    public DatabaseClient Second { get; }

    public static string PublicChannel(string region = "EN") => DatabasePaths.PublicChannel(1, region);

    public static string GuildChannel => DatabasePaths.GuildChat("RuinTower", Guild);

    /// <summary>A channel's messages as stored (null when empty).</summary>
    public string? Stored(string channel) => World.Read(channel).GetRawJson();

    /// <summary>A send straight to the server, skipping the game's own guards; null when taken, else the refusal.</summary>
    public string? Raw(DatabaseClient client, string channel, string target, int type, string msg)
    {
        var call = ChatSend.Call(client, "1", channel, target, type, msg);
        try
        {
            call.GetAwaiter().GetResult();
            return null;
        }
        catch (DatabaseException)
        {
            return ChatSend.Refusal(call);
        }
    }

    /// <summary>Moves the game's and the server's clock on.</summary>
    public void Wait(double seconds) => World.RunUntil(World.Now + TimeSpan.FromSeconds(seconds), 0.5f);

    public void Dispose()
    {
        Second.Dispose();
        World.Dispose();
        Tests.lobby.EmptyLobby.PutBack();
    }
}
