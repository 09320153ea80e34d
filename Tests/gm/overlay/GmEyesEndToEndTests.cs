using System.Numerics;
using System.Text.Json;
using Game.gm.overlay;
using Game.lobby;
using Game.player;
using Game.shell.data;
using Game.shell.dev;
using Platform.Cloud.Auth;
using Platform.Cloud.Database;
using Platform.Cloud.Server;
using Platform.Core;
using Platform.Engine;
using Tests.Desktop;
using Tests.lobby;
using Tests.lobby.village;
using Tests.shell.dev;
using Tests.shell.signin;

namespace Tests.gm.overlay;

/// <summary>
/// The game master's stat board in the game's own window under Xvfb, against `App --db-server`: a game master
/// (the role given by the server's operator, the flag in their record set by it) reaches the lobby, where a
/// click on the "GM" button reaches it above the HUD and opens the board, and a click on the board's close
/// reaches that. Where the two lie is worked out from the same lobby headless.
/// </summary>
[Trait("Category", "EndToEnd")]
public class GmEyesEndToEndTests : ProbeFixture
{
    const string Button = "GM button";
    const string Close = "Board's close";

    [Fact]
    public void A_game_masters_button_in_the_lobby_and_the_boards_close_take_real_clicks()
    {
        var (points, paths) = Measure();
        using var server = VillageEndToEndTests.DatabaseServerProcess.Start(Folder);
        var keeper = Path.Combine(Folder, "Keeper");
        var uid = VillageEndToEndTests.Player(server.Address, keeper, "Keeper", face: 3, hair: 4, "KM0004|1|", "AD0006|1|", level: 30);
        var key = ServerKeys.ReadKeyFile(Path.Combine(Folder, "server", ServerKeys.FolderName, ServerKeys.OperatorKeyFileName))!;
        using (var op = DatabaseClient.ConnectAsOperator(server.Address, key, RemoteSecurity.Plain))
        {
            SignInWorld.Wait(op.CallAsync<JsonElement>(SignInCalls.SetRole, new { account = uid, role = DatabaseHost.GameMasterRole }));
            SignInWorld.Wait(op.Reference(DatabasePaths.User("11", uid) + "/" + DatabasePaths.Status + "/" + StatusKeys.IsGM).SetValue(true));
        }

        using var game = server.Game(keeper);
        LobbyClicks.Play(game, [(Button, paths[Button])], points, arriving: _ => true);
        using (game.Shot()) { }
        LobbyClicks.Play(game, [(Close, paths[Close])], points);
    }

    /// <summary>The lobby headless for a game master: where the button lies, and the close of the board it opens.</summary>
    static (Dictionary<string, Vector2> Points, Dictionary<string, string> Paths) Measure()
    {
        using var lobby = new HeadlessLobby(prepare: () => PlayerStatus.instance!.isGM = true);
        try
        {
            var eyes = SceneObject.FindBehaviour<GM_EYES_InScene>()!;
            var points = new Dictionary<string, Vector2> { [Button] = HeadlessLobby.Centre(eyes.showBTN!) };
            var paths = new Dictionary<string, string> { [Button] = PathOf(eyes.showBTN!) };
            Assert.Equal(eyes.showBTN, lobby.Click(points[Button]));
            lobby.Frames(30);
            var close = eyes.board!.Children.First(c => c.Name == "Close");
            (points[Close], paths[Close]) = (HeadlessLobby.Centre(close), PathOf(close));
            return (points, paths);
        }
        finally { HeadlessLobby.PutBack(); }
    }

    static string PathOf(SceneObject o) => o.Parent is { } p ? PathOf(p) + "/" + o.Name : o.Name;
}
