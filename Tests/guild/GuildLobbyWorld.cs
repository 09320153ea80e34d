using System.Numerics;
using Game.guild.server;
using Game.guild.window;
using Game.lobby;
using Game.player;
using Game.shell.data;
using Game.shell.signin;
using Game.shell.ui;
using Platform.Cloud.Database;
using Platform.Engine;
using Platform.Input;
using Platform.Rendering;
using Platform.UI.Layout;
using Platform.World2D;
using Tests.progression;
using Tests.shell.signin;

namespace Tests.guild;

/// <summary>
/// The guild window in the real lobby, headless: the player "hero" on server 11 (realm "RuinTower") with a
/// character of level <c>level</c>, the diamonds given and the three founding tasks done, and other players of
/// the same server made as the game stores them, each on a client of its own that calls the guild's
/// operations as its game would.
/// </summary>
internal sealed class GuildLobbyWorld : IDisposable
{
    public const string Server = "11";
    public const string Realm = "RuinTower";

    public readonly LobbyWorld L;
    readonly List<DatabaseClient> clients = [];

    public GuildLobbyWorld(int level = 30, int diamonds = 1000, int guildCoin = 0)
    {
        Screen.SetSize(1280, 720);
        L = new LobbyWorld(l =>
        {
            l.Seed("status/" + StatusKeys.Level, level);
            l.Seed("status/" + StatusKeys.Diamond, diamonds);
            l.Seed("status/" + StatusKeys.GuildCoin, guildCoin);
            l.Seed("status/" + StatusKeys.IndexCurrentBiome, 1);
            // The passive skills' one-time notice was seen long ago.
            l.Seed("status/" + NewUpdatePassiveSkillFixScript.FlagKey, true);
            l.Seed("counter/" + CounterKeys.KillMon, new[] { 0, 0, 0, 2500, 0, 0, 0, 0 });
            l.Seed("counter/" + CounterKeys.Fishing, new[] { 0, 0, 0, 60, 0, 0, 0, 0 });
        });
    }

    public SignInWorld W => L.W;

    public GuildWindow Window => GuildWindow.instance!;

    public GuildWindowParts Parts => Window.parts!;

    /// <summary>Another player with a character on server 11, signed in on a client of its own.</summary>
    public DatabaseClient Other(string uid, string name, int level = 30)
    {
        SignInWorld.Wait(W.Operator.Root.UpdateChildren(new Dictionary<string, object?>
        {
            [Status(uid, StatusKeys.CharacterName)] = name,
            [Status(uid, StatusKeys.Level)] = level,
            [Status(uid, StatusKeys.Diamond)] = 2000,
            [Status(uid, StatusKeys.GuildID)] = "",
            [Status(uid, StatusKeys.IndexCurrentBiome)] = 1,
            [DatabasePaths.UserRecord(Server, uid, DatabasePaths.Counter + "/" + CounterKeys.KillMon)] = new[] { 0, 0, 0, 2500, 0, 0, 0, 0 },
            [DatabasePaths.UserRecord(Server, uid, DatabasePaths.Counter + "/" + CounterKeys.Fishing)] = new[] { 0, 0, 0, 60, 0, 0, 0, 0 },
        }));
        var client = DatabaseClient.ForEngine(W.Engine);
        client.RunAs(uid);
        clients.Add(client);
        return client;
    }

    public static string Status(string uid, string key) => DatabasePaths.UserRecord(Server, uid, DatabasePaths.Status) + "/" + key;

    public static string Key(string uid) => GuildKeys.MemberKey(Server, uid);

    public static string Record(string guild) => DatabasePaths.GuildRecord(Realm, guild);

    /// <summary>A guild founded by another player through the server; its id.</summary>
    public string Found(DatabaseClient founder, string name) => SignInWorld.Wait(GuildCalls.CreateAsync(founder, Server, name)).GuildId;

    public DataSnapshot Read(string path) => W.Read(path);

    public void Set(string path, object? value) => SignInWorld.Wait(W.Operator.Reference(path).SetValue(value));

    /// <summary>Runs frames until the window has finished what it waits for (no overlay, no read running) and <paramref name="holds"/>.</summary>
    public void Until(Func<bool> holds, string what) =>
        W.StepUntil(() => !(Loading_Window.instance?.window?.ActiveInHierarchy ?? false) && !Parts.Loading.ActiveSelf && !RecordChange.IsPending && holds(), what);

    /// <summary>The message box's text while it shows.</summary>
    public string? Message => W.MessageText;

    /// <summary>Closes the message box.</summary>
    public void CloseMessage() => Warning_Window.warning?.Close();

    /// <summary>Puts the character before the guild stand and the pointer on it, with the camera settled; the tap the player makes there.</summary>
    public bool TapStand()
    {
        var stand = SceneObject.FindByPath(GUILD_NPC_ON_LOBBY.StandName)!;
        SceneObject.FindByPath("Character")!.Transform.Position = stand.Transform.Position - new Vector3(1.5f, 0, 0);
        W.Runtime.RunFrames(120);
        var box = stand.GetBehaviour<BoxCollider2D>()!;
        var at = Camera.Main!.WorldToScreen(stand.Transform.Position + new Vector3(box.Offset, 0));
        InputState.BeginFrame();
        InputState.SetPointer(at);
        W.Runtime.Step();
        InputState.SetPointer(at);
        return stand.GetBehaviour<GUILD_NPC_ON_LOBBY>()!.Tap();
    }

    /// <summary>The middle of an interface object on the screen.</summary>
    public static Vector2 Centre(SceneObject o)
    {
        var r = ((RectTransform)o.Transform).ScreenRect;
        return new Vector2(r.X + r.Width / 2, r.Y + r.Height / 2);
    }

    public void Dispose()
    {
        foreach (var c in clients) c.Dispose();
        L.Dispose();
    }
}
