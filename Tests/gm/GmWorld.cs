using System.Text.Json;
using Game.gm;
using Game.gm.login;
using Game.gm.logs;
using Game.gm.tools;
using Game.gm.viewer;
using Game.shell.data;
using Platform.Cloud.Auth;
using Platform.Cloud.Database;
using Platform.Cloud.Server;
using Platform.Engine;
using Platform.Rendering;
using Tests.shell.signin;

namespace Tests.gm;

/// <summary>
/// The GM scene headless, on the game's database in memory with its real sign-in service: a game master's
/// account (given the role by the operator) and a player's, both signed out; the scene opened as the command
/// line opens it. Puts back the viewer's statics.
/// </summary>
internal sealed class GmWorld : IDisposable
{
    public const string GmEmail = "gm@realm.local";
    public const string GmPassword = "gm-password-1";
    public const string PlayerEmail = "player@example.com";
    public const string PlayerPassword = "player-password-1";

    /// <param name="overNetwork">The game plays against a database server started here, over the network, as the GM
    /// tool does against the operators' server.</param>
    public GmWorld(bool overNetwork = false)
    {
        World = new SignInWorld(overNetwork: overNetwork);
        GmUid = Account(GmEmail, GmPassword);
        PlayerUid = Account(PlayerEmail, PlayerPassword);
        SignInWorld.Wait(World.Operator.CallAsync<JsonElement>(SignInCalls.SetRole, new { account = GmEmail, role = DatabaseHost.GameMasterRole }));
    }

    public SignInWorld World { get; }

    public string GmUid { get; }

    public string PlayerUid { get; }

    string Account(string email, string password)
    {
        var uid = SignInWorld.Wait(World.SignIn.CreateUserWithEmailAsync(email, password)).UserId;
        World.SignIn.SignOut();
        World.Runtime.Step();
        return uid;
    }

    public void Open()
    {
        Screen.SetSize(1280, 720);
        World.Runtime.LoadSceneNow(World.Runtime.FindScene(GmScene.SceneName) ?? World.Runtime.Register(GmScene.SceneName, GmScene.Build));
        World.Runtime.Step();
    }

    public GM_Login Login => World.Find<GM_Login>();
    public GM_TapManager Tabs => World.Find<GM_TapManager>();
    public GM_ServerLogs Logs => SceneObject.FindBehaviour<GM_ServerLogs>(includeInactive: true)!;
    public GM_Tap_CharacterSearch Viewer => SceneObject.FindBehaviour<GM_Tap_CharacterSearch>(includeInactive: true)!;
    public GM_ToolLoop Mail => World.Find<GM_ToolLoop>();
    public GM_TransFerUserData Copy => World.Find<GM_TransFerUserData>();

    /// <summary>Types the account into the box and presses sign in, until the attempt (and the role's check) is over.</summary>
    public void SignIn(string email, string password)
    {
        var parts = Login.parts!;
        parts.Email.Text = email;
        parts.Password.Text = password;
        Login.LoginEmail();
        World.StepUntil(() => !Login.SigningIn, "the sign-in of " + email);
        Frames(3);
    }

    /// <summary>Signs the game master in and waits for the first tab.</summary>
    public void SignInAsGm()
    {
        SignIn(GmEmail, GmPassword);
        World.StepUntil(() => Tabs.panels[0].ActiveSelf, "the first tab");
    }

    public void Frames(int n)
    {
        for (var i = 0; i < n; i++) World.Runtime.Step();
    }

    /// <summary>The index of the tab whose panel shows; -1 for none.</summary>
    public int ShownTab => Tabs.panels.FindIndex(p => p.ActiveSelf);

    public DatabaseReference Node(string path) => World.Operator.Reference(path);

    public void Set(string path, object? value) => SignInWorld.Wait(Node(path).SetValue(value));

    public DataSnapshot Read(string path) => World.Read(path);

    /// <summary>A character on a server: its status and item lists (each a list of item strings by slot).</summary>
    public void Character(string server, string uid, string name, Dictionary<string, object?>? item = null, int level = 40)
    {
        var record = new Dictionary<string, object?>
        {
            [DatabasePaths.Status] = new Dictionary<string, object?> { ["characterName"] = name, ["level"] = level, ["classPlayer"] = 1, ["face_index"] = 2 },
        };
        if (item != null) record[DatabasePaths.Item] = item;
        SignInWorld.Wait(Node(DatabasePaths.User(server, uid)).SetValue(record));
    }

    public void Dispose()
    {
        GM_Tap_CharacterSearch.needToLoadOnStart = false;
        GM_Tap_CharacterSearch.s_server = GM_Tap_CharacterSearch.s_uid = "";
        World.Dispose();
    }
}
