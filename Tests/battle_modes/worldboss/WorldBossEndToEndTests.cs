using System.Numerics;
using Game.battle_modes.worldboss;
using Game.lobby;
using Game.player;
using Game.shell.data;
using Game.shell.time;
using Game.shell.ui;
using Platform.Cloud.Auth;
using Platform.Cloud.Database;
using Platform.Core;
using Platform.Engine;
using Platform.Input;
using Platform.Rendering;
using Platform.UI.Layout;
using Tests.Desktop;
using Tests.Services;
using Tests.shell.signin;
using static Tests.lobby.village.VillageEndToEndTests;

namespace Tests.battle_modes.worldboss;

/// <summary>
/// The world boss as a player meets it, against a `--db-server` in the game's own window under Xvfb: the HUD's
/// fight button opens the window with the day's ranking (screenshot), its fight button starts one fight, and the
/// server takes the fight's damage into the shared boss and the ranking.
/// </summary>
[Trait("Category", "EndToEnd")]
public class WorldBossEndToEndTests : ProbeFixture
{
    /// <summary>Where the HUD's button and the window's fight button lie in a 1280x720 window.</summary>
    static (Vector2 Icon, Vector2 Fight) Points()
    {
        using var w = new SignInWorld(new ScriptedSignIn("kay"));
        try
        {
            Screen.SetSize(1280, 720);
            PlayerObjects.Ensure();
            PlayerStatus.instance!.level_p = 40;
            w.Runtime.LoadSceneNow(w.Runtime.Register(LobbyScene.SceneName, LobbyScene.Build));
            for (var i = 0; i < 60; i++)
            {
                InputState.BeginFrame();
                w.Runtime.Step();
            }
            static Vector2 Middle(SceneObject o)
            {
                var r = ((RectTransform)o.Transform).ScreenRect;
                return new Vector2(r.X + r.Width / 2, r.Y + r.Height / 2);
            }
            var window = WorldBossWindow.instance!;
            window.window!.SetActive(true);
            window.fightButton!.Owner.SetActive(true);
            w.Runtime.Step();
            return (Middle(LobbyHud.Find(WorldBossWindow.IconPath)!), Middle(window.fightButton.Owner));
        }
        finally
        {
            Tests.lobby.HeadlessLobby.PutBack();
        }
    }

    [Fact]
    public void A_player_opens_the_world_boss_window_from_the_lobby_and_fights_once()
    {
        var (icon, fight) = Points();
        using var server = DatabaseServerProcess.Start(Folder);
        var folder = Path.Combine(Folder, "Ann");
        Player(server.Address, folder, "Ann", face: 3, hair: 4, "KM0004|1|", "AD0006|1|", level: 40, status: new() { ["s_attack"] = 100_000 });
        // Bob fought earlier today, so the ranking has a row before Ann's first fight.
        var bobFolder = Path.Combine(Folder, "Bob");
        Player(server.Address, bobFolder, "Bob", face: 6, hair: 9, "MM0005|1|", "AH0006|1|", level: 40);
        EarlierFight(server.Address, bobFolder, "bob@example.com", "password-of-Bob", 1_234_567);
        using var ann = server.Game(folder);

        // The HUD takes taps once the lobby's transition has gone.
        ann.UntilTransitionCleared();
        ann.Click(icon);
        ann.WaitFor("LoadData Complete 2", "The ranking");
        // The screenshot is drawn after the ranking came.
        using (var ranking = ann.Shot())
        {
            var colours = new HashSet<uint>();
            for (var py = 0; py < ranking.Height; py += 8)
                for (var px = 0; px < ranking.Width; px += 8)
                    colours.Add((uint)ranking.GetPixel(px, py));
            Assert.True(colours.Count > 20, "The ranking window shows nothing.");
            // Kept beside the tests for a look at the ranking.
            var kept = Path.Combine(AppContext.BaseDirectory, "screenshots");
            Directory.CreateDirectory(kept);
            File.Copy(Directory.GetFiles(Path.Combine(folder, "screenshots"), "*.png").Order().Last(), Path.Combine(kept, "world_boss_ranking.png"), overwrite: true);
        }

        ann.Click(fight);
        ann.WaitFor($"Scene '{WorldBossPVPManager.FightScene}' loaded.", "The fight");
        ann.WaitFor(", and 2 fought today.", "The damage taken by the server");
        Assert.DoesNotContain("the server took 0 damage", ann.Game.Output);
        using var end = ann.Shot();
        File.Copy(Directory.GetFiles(Path.Combine(folder, "screenshots"), "*.png").Order().Last(), Path.Combine(AppContext.BaseDirectory, "screenshots", "world_boss_fight.png"), overwrite: true);
    }

    /// <summary>A fight of today that the player of the folder ended earlier, taken by the server.</summary>
    static void EarlierFight(string address, string folder, string email, string password, long damage)
    {
        DataPaths.UseFolder(folder);
        try
        {
            using var client = DatabaseClient.Connect(address, RemoteSecurity.Plain);
            var signIn = new ServerSignInService(() => client);
            client.TokenSource = () => signIn.DatabaseToken;
            signIn.SignInWithEmailAsync(email, password).GetAwaiter().GetResult();
            var fight = WorldBossFight.Open(client, "11").GetAwaiter().GetResult();
            WorldBossDamage.Deal(client, "11", fight.Fight, damage).GetAwaiter().GetResult();
        }
        finally { DataPaths.UseFolder(null); }
    }
}
