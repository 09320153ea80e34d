using System.Numerics;
using Game.battle_modes;
using Game.battle_modes.arena;
using Game.battle_modes.dailyboss;
using Game.battle_modes.souls;
using Game.battle_modes.soultower;
using Game.character.profile;
using Game.lobby;
using Game.lobby.figures;
using Game.shell.ui;
using Platform.Cloud.Database;
using Platform.Core;
using Platform.Engine;
using Platform.Input;
using Platform.Rendering;
using Platform.UI.Layout;
using Platform.UI.Widgets;
using Platform.World2D;
using SkiaSharp;
using Tests.Desktop;
using Tests.lobby.village;
using Tests.progression;
using Tests.shell.signin;
using Xunit.Abstractions;

namespace Tests.battle_modes;

/// <summary>
/// The battle modes played from the lobby in the game's window under Xvfb, against `App --db-server`, as a
/// player plays them: Ann taps Bob's figure in her lobby and duels his copy from his profile, beats the daily
/// boss, climbs three floors of the soul tower and spends the first floor's soul; after a restart of her game
/// the boss card still shows the day's fight done, the tower its three floors cleared and the soul window the
/// bonus, on screen and in the server's records. Every fight is watched to its end in the game's log and left
/// through the result's own button. Where each control lies is worked out from the same lobby played headless,
/// with the character where each step of the window leaves it. The lobby holds the figures still (a setting for
/// tests) so that a tap finds Bob's. Each press waits for what a player waits for (the view at rest, the scene
/// transition's panel gone) and is checked by what it opens on screen, so a loaded machine slows the run down
/// without failing it; a press is made again only when the screen shows that nothing took it.
/// </summary>
[Trait("Category", "EndToEnd")]
public class BattleModesPlayedEndToEndTests(ITestOutputHelper output) : ProbeFixture
{
    static readonly TimeSpan wait = TimeSpan.FromSeconds(60);

    const string Soul = "Lobby Windows/Soul Window/Window/";
    const string Boss = "Lobby Windows/BossDungeon Window/Window/";
    const string Tower = "Lobby Windows/SoulTower Window/Window/";

    /// <summary>The places the window's steps click, and the parts of the screen they compare.</summary>
    sealed class Points
    {
        public Vector2 Figure, BossAtEnd, BossAtSpawn, BossClose, TowerAtEnd, TowerAtSpawn, TowerClose;
        public Vector2 SoulButton, RedTab, Option, Tier, Spend, SoulClose;
        public float FigureX;
        public RectF Name, Duel, Back, BossFight, TowerFight, BossCard, TowerFloors, SoulValues;
    }

    static Vector2 Centre(RectF r) => new(r.X + r.Width / 2, r.Y + r.Height / 2);

    static RectF RectOf(SceneObject o) => ((RectTransform)o.Transform).ScreenRect;

    static RectF RectOf(string path) => RectOf(LobbyHud.Find(path) ?? SceneObject.FindByPath(path) ?? throw new InvalidOperationException("No " + path));

    /// <summary>The same lobby and fights headless, on the embedded services: a strong level-200 player with one
    /// other player in the ranking, played through the window's steps while the places are noted.</summary>
    static Points Measure()
    {
        const string rival = "rival";
        var p = new Points();
        Settings.Set(AI_CharacterLoadManager.StillSetting, "true");
        try
        {
            using var world = new BattleModesWorld(w =>
            {
                BattleModesWorld.Strong(200)(w);
                SignInWorld.Wait(w.W.Operator.Reference("GameServer/11/User/" + rival + "/status").SetValue(new Dictionary<string, object?> { ["characterName"] = "Bob", ["level"] = 200 }));
                foreach (var uid in new[] { LobbyWorld.Uid, rival })
                    SignInWorld.Wait(w.W.Operator.Reference("GameServer/11/Ranking/User/" + uid).SetValue(new Dictionary<string, object?> { ["name"] = uid, ["avatar"] = 0, ["power"] = 10, ["level"] = 200, ["chapter"] = 0 }));
            });
            var w = world.W;
            void Frames(int n)
            {
                for (var i = 0; i < n; i++)
                {
                    InputState.BeginFrame();
                    w.Runtime.Step();
                }
            }
            // The part of the stand clear of the HUD's side columns, where a player taps it.
            Vector2 StandPoint(string npc)
            {
                Frames(240);
                return Tests.lobby.HeadlessLobby.StandClearOf(npc, LobbyHud.RightGroup, LobbyHud.LeftGroup, LobbyHud.LeftMiddleGroup);
            }
            void Put(float x) => SceneObject.FindByPath("Character")!.Transform.Position = new Vector3(x, 0, 0);

            // The duel: the rival's figure where it stands still, its profile's duel button, the result's way back.
            var figures = SceneObject.FindBehaviour<AI_CharacterLoadManager>()!;
            w.StepUntil(() => figures.IsDone, "the figures' loading");
            var figure = Assert.Single(figures.figures);
            // Where a game that just started leaves its character, and the camera come to rest above it.
            Put(0);
            Frames(240);
            p.FigureX = figure.Transform.Position.X;
            var at = Camera.Main!.WorldToScreen(figure.Transform.Position + new Vector3(0, 0.8f, 0));
            p.Figure = new Vector2(at.X, at.Y);
            InputState.SetPointer(p.Figure);
            Assert.True(figure.Tap(), "the still figure took no tap");
            var profile = ProfileWindow.instance!;
            w.StepUntil(() => profile.loaded != null && profile.parts!.Name.Content == "Bob", "the profile filled in");
            Frames(30);
            (p.Name, p.Duel) = (RectOf(profile.parts!.Name.Owner), RectOf(profile.parts.Duel.Owner));
            profile.parts.Duel.OnClick.Invoke();
            var duel = world.FightToTheEnd(ArenaScene.DuelScene);
            p.Back = RectOf(duel.backButton!.Owner);
            world.BackToLobby(duel);

            // The daily boss from the village's left end and its first card.
            Put(-100);
            p.BossAtEnd = StandPoint(BattleModesLobby.BossNpc);
            world.Tap(BattleModesLobby.BossNpc, p.BossAtEnd);
            Frames(30);
            var card = BossDungeon_window.instance!.content!.GetChild(0);
            p.BossCard = RectOf(card);
            p.BossFight = RectOf(card.GetChild(1).GetChild(0).GetChild(3));
            p.BossClose = Centre(RectOf(Boss + "Close"));
            card.GetChild(1).GetChild(0).GetChild(3).GetBehaviour<Button>()!.OnClick.Invoke();
            var boss = world.FightToTheEnd(ArenaScene.BossScene);
            Assert.Equal(p.Back, RectOf(boss.backButton!.Owner));
            world.BackToLobby(boss);
            p.BossAtSpawn = StandPoint(BattleModesLobby.BossNpc);

            // The soul tower from the right end, and again from where a floor's fight comes back to.
            Put(100);
            p.TowerAtEnd = StandPoint(BattleModesLobby.TowerNpc);
            world.Tap(BattleModesLobby.TowerNpc, p.TowerAtEnd);
            Frames(30);
            (p.TowerFloors, p.TowerFight, p.TowerClose) = (RectOf(Tower + "Content/Floors"), RectOf(Tower + "Content/Fight"), Centre(RectOf(Tower + "Close")));
            SceneObject.FindByPath(Tower + "Content/Fight")!.GetBehaviour<Button>()!.OnClick.Invoke();
            var floor = world.FightToTheEnd(ArenaScene.TowerScene);
            Assert.Equal(p.Back, RectOf(floor.backButton!.Owner));
            world.BackToLobby(floor);
            p.TowerAtSpawn = StandPoint(BattleModesLobby.TowerNpc);

            // The soul window on the red soul's second bonus and its first tier.
            p.SoulButton = Centre(RectOf(BattleModesLobby.SoulButton));
            var souls = SceneObject.FindBehaviour<Soul_Manager>()!;
            souls.OpenWindow();
            souls.SelectSoul(0);
            souls.SelectOption(1);
            souls.SelectItem(0);
            Frames(30);
            (p.RedTab, p.Option, p.Tier) = (Centre(RectOf(Soul + "Content/Red Tab")), Centre(RectOf(Soul + "Content/Option 1")), Centre(RectOf(Soul + "Content/Tier 1")));
            (p.Spend, p.SoulClose) = (Centre(RectOf(Soul + "Content/Spend")), Centre(RectOf(Soul + "Close")));
            p.SoulValues = RectOf(Soul + "Content/Option 1");
            souls.CloseWindow();
            return p;
        }
        finally
        {
            Settings.ClearOverrides();
            WindowsBase.isOpen = false;
            WindowsBase.openWindowObjectList.Clear();
        }
    }

    /// <summary>Presses made on a control before a step gives up: one the game took shows on the next screenshot.</summary>
    const int Presses = 3;

    /// <summary>The share of an area that a window or the transition's panel changes as it comes or goes; what
    /// moves in the lobby by itself (a breathing character, a swaying sign) stays far below it.</summary>
    const float Covering = 0.25f;

    /// <summary>The ground below the path: it moves with the camera only, and the transition's panel covers it.</summary>
    static readonly RectF Ground = new(400, 610, 880, 110);

    /// <summary>Waits until the game's log holds a line <paramref name="count"/> times.</summary>
    static void Seen(GameWindow game, string text, int count, string what) =>
        Assert.True(game.Logged(text, count, wait), $"{what} did not come. Output:\n{game.Game.Output}");

    /// <summary>
    /// A screenshot once a part of the screen has come to rest: two shots in a row show it alike. The lobby's
    /// camera eases after the character and a window pops in, and on a slow machine a frame takes long enough
    /// that a fixed wait may end mid-way.
    /// </summary>
    static SKBitmap Still(GameWindow game, RectF area, string what)
    {
        var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(20);
        var before = game.Shot();
        while (DateTime.UtcNow < deadline)
        {
            Thread.Sleep(400);
            var now = game.Shot();
            var moved = Changed(before, now, area);
            before.Dispose();
            before = now;
            if (moved == 0) return now;
        }
        before.Dispose();
        Assert.Fail($"{what} did not come to rest. Output:\n{game.Game.Output}");
        return null!;
    }

    /// <summary>Whether the transition's panel (mostly) covers the ground: it may rest there while the next scene loads.</summary>
    static bool Covered(SKBitmap shot)
    {
        var panel = UiTheme.Background;
        var (r, g, b) = ((int)(panel.R * 255), (int)(panel.G * 255), (int)(panel.B * 255));
        var (dark, all) = (0, 0);
        for (var y = (int)Ground.Y; y < Ground.Y + Ground.Height; y += 2)
            for (var x = (int)Ground.X; x < Ground.X + Ground.Width; x += 2, all++)
                if (shot.GetPixel(x, y) is var c && Math.Abs(c.Red - r) + Math.Abs(c.Green - g) + Math.Abs(c.Blue - b) < 45) dark++;
        return dark * 2 > all;
    }

    /// <summary>
    /// The lobby as a player sees it before tapping the village: the view at rest and the transition's panel
    /// gone (while it shows, even fading out, it takes the taps).
    /// </summary>
    SKBitmap Clear(GameWindow game)
    {
        var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(30);
        for (var waited = 0; ; waited++)
        {
            var shot = Still(game, Ground, "The lobby's view");
            if (!Covered(shot)) return shot;
            shot.Dispose();
            Assert.True(DateTime.UtcNow < deadline, "The transition's panel did not leave the lobby. Output:\n" + game.Game.Output);
            if (waited == 0) output.WriteLine("The lobby's view rests under the transition's panel; waiting for it to go.");
            Thread.Sleep(400);
        }
    }

    /// <summary>A press held for longer than a frame of a busy machine, and a moment for the game to answer it.</summary>
    static void Press(GameWindow game, Vector2 at)
    {
        game.Click(at, 0.4);
        Thread.Sleep(400);
    }

    /// <summary>Presses at a point of the lobby until a window opens over the area, and returns the window at rest.</summary>
    SKBitmap Open(GameWindow game, Vector2 at, RectF area, string what)
    {
        Toggle(game, at, area, what, () => Clear(game)).Dispose();
        return Still(game, area, what);
    }

    /// <summary>Presses a window's close until the window has left the area (the lobby that shows there again
    /// may move: its character breathes).</summary>
    void Close(GameWindow game, Vector2 at, RectF area, string what) =>
        Toggle(game, at, area, what, () => Still(game, area, what)).Dispose();

    /// <summary>
    /// Presses at a point until the area shows something else than <paramref name="before"/> showed, and
    /// returns that screen. The game draws a screenshot after the input that came before it, so a press it took
    /// shows within moments; only a press that changed nothing is made again.
    /// </summary>
    SKBitmap Toggle(GameWindow game, Vector2 at, RectF area, string what, Func<SKBitmap> before)
    {
        for (var press = 0; press < Presses; press++)
        {
            using var was = before();
            Press(game, at);
            if (Shows(game, now => Share(was, now, area) > Covering, TimeSpan.FromSeconds(3)) is { } after) return after;
            output.WriteLine($"{what}: press {press + 1} at ({at.X:0}, {at.Y:0}) changed nothing there.");
        }
        Assert.Fail($"{what}: {Presses} presses at ({at.X:0}, {at.Y:0}) changed nothing there. Output:\n{game.Game.Output}");
        return null!;
    }

    /// <summary>A screenshot that shows what <paramref name="shown"/> looks for, or null if none does within the time.</summary>
    static SKBitmap? Shows(GameWindow game, Func<SKBitmap, bool> shown, TimeSpan within)
    {
        var deadline = DateTime.UtcNow + within;
        do
        {
            var shot = game.Shot();
            if (shown(shot)) return shot;
            shot.Dispose();
            Thread.Sleep(300);
        } while (DateTime.UtcNow < deadline);
        return null;
    }

    /// <summary>
    /// Presses a button that leaves the scene until the next scene has loaded <paramref name="count"/> times.
    /// A press taken has the transition's panel over the button a moment later; only while the button still
    /// shows as before, and no scene came, is it pressed again.
    /// </summary>
    void Leave(GameWindow game, RectF button, string scene, int count, string what)
    {
        for (var press = 0; press < Presses; press++)
        {
            using var before = Still(game, button, what + "'s button");
            Press(game, Centre(button));
            if (game.Logged(Loaded(scene), count, TimeSpan.FromSeconds(8))) return;
            using var now = game.Shot();
            if (Share(before, now, button) > Covering)
            {
                Seen(game, Loaded(scene), count, what);
                return;
            }
            output.WriteLine($"{what}: press {press + 1} on its button left nothing.");
        }
        Assert.Fail($"{what}: {Presses} presses on its button at ({Centre(button).X:0}, {Centre(button).Y:0}) left nothing. Output:\n{game.Game.Output}");
    }

    static string Loaded(string scene) => $"Scene '{scene}' loaded.";

    static int Changed(SKBitmap a, SKBitmap b, RectF r) => ScreenCheck.Changed(a, b, (int)r.X, (int)r.Y, (int)(r.X + r.Width), (int)(r.Y + r.Height));

    /// <summary>The share of a part of two screens that differs (every second pixel each way is compared).</summary>
    static float Share(SKBitmap a, SKBitmap b, RectF r) => Changed(a, b, r) * 4f / (r.Width * r.Height);

    /// <summary>A part of two screens shows the same: hardly a pixel in two hundred differs.</summary>
    static void Same(SKBitmap a, SKBitmap b, RectF r, string what) =>
        Assert.True(Share(a, b, r) < 1 / 200f, $"{what}: {Changed(a, b, r)} pixels differ.");

    /// <summary>A part of two screens shows something else: at least a few words' worth of pixels differ.</summary>
    static bool Differs(SKBitmap a, SKBitmap b, RectF r) => Changed(a, b, r) > 60;

    static void Different(SKBitmap a, SKBitmap b, RectF r, string what) =>
        Assert.True(Differs(a, b, r), $"{what}: only {Changed(a, b, r)} pixels differ.");

    /// <summary>Walks to the village's end once the lobby is clear (a swipe under the transition's panel is lost).</summary>
    void Walk(GameWindow game, bool left)
    {
        Clear(game).Dispose();
        BattleModesEndToEndTests.Walk(game, left);
    }

    [Fact]
    public void A_player_duels_another_players_copy_beats_the_daily_boss_climbs_three_floors_and_spends_a_soul_all_kept_across_a_restart()
    {
        var p = Measure();
        using var server = VillageEndToEndTests.DatabaseServerProcess.Start(Folder);
        var ann = Path.Combine(Folder, "Ann");
        // Ann is strong enough to win every fight in a blow; Bob is only in the ranking, never playing.
        var strong = new Dictionary<string, object?> { ["s_attack"] = 1_000_000_000, ["s_maxHp"] = 1_000_000_000 };
        VillageEndToEndTests.Player(server.Address, ann, "Ann", face: 3, hair: 4, "KM0004|1|", "AD0006|1|", level: 200, strong, ranked: true);
        VillageEndToEndTests.Player(server.Address, Path.Combine(Folder, "Bob"), "Bob", face: 6, hair: 9, "MM0005|1|", "AH0006|1|", level: 200, ranked: true);
        DataSnapshot Record(string path) => VillageEndToEndTests.Read(server.Address, "Ann", path);
        using var x = XvfbServer.Start();
        var environment = server.Environment(x, new Dictionary<string, string?> { [Settings.EnvironmentName(AI_CharacterLoadManager.StillSetting)] = "true" });
        GameWindow Start() => GameWindow.Launch(ann, x, LobbyScene.SceneName, new Vector2(640, 110), environment, "--db", server.Address, "--frames", "100000");
        var lobbies = 1;
        var fights = new Dictionary<string, int>();

        // One fight: the button that opens it, the fight to its end in the log, the result's button back.
        void Fight(GameWindow game, RectF button, string scene)
        {
            fights[scene] = fights.GetValueOrDefault(scene) + 1;
            Leave(game, button, scene, fights[scene], "The fight in " + scene);
            Seen(game, $"Arena fight over in {scene}: won.", fights[scene], "The won end of the fight in " + scene);
            Leave(game, p.Back, LobbyScene.SceneName, ++lobbies, "The lobby after the fight in " + scene);
        }

        // From the open tower window to the soul window on the red soul's second bonus and its first tier.
        SKBitmap TheBonus(GameWindow game)
        {
            Close(game, p.TowerClose, p.TowerFloors, "The tower window's close");
            Open(game, p.SoulButton, p.SoulValues, "The soul window from the HUD").Dispose();
            Press(game, p.RedTab);
            Press(game, p.Option);
            Press(game, p.Tier);
            return Still(game, p.SoulValues, "The red soul's bonuses");
        }

        SKBitmap bossDone, floorsCleared, bonus;
        using (var game = Start())
        {
            // Bob's figure stands still in Ann's lobby; a tap on it opens his profile, whose duel button starts the duel.
            Seen(game, $"Lobby figure \"Bob\" appears at x {p.FigureX.ToString("0.##", System.Globalization.CultureInfo.InvariantCulture)}.", 1, "Bob's figure");
            Open(game, p.Figure, p.Name, "Bob's profile from his figure").Dispose();
            Fight(game, p.Duel, ArenaScene.DuelScene);

            // The daily boss: its card open before the fight, done after it.
            Walk(game, left: true);
            using var bossOpen = Open(game, p.BossAtEnd, p.BossCard, "The boss window from its gate");
            Fight(game, p.BossFight, ArenaScene.BossScene);
            // Back before the gate, Ann taps it again once the lobby has come in.
            bossDone = Open(game, p.BossAtSpawn, p.BossCard, "The boss window after the day's fight");
            Different(bossOpen, bossDone, p.BossCard, "The boss card after the day's fight");
            Close(game, p.BossClose, p.BossCard, "The boss window's close");

            // The soul tower: three floors, each from the tower's window.
            Walk(game, left: false);
            using var floorsBefore = Open(game, p.TowerAtEnd, p.TowerFloors, "The tower window from the tower");
            Fight(game, p.TowerFight, ArenaScene.TowerScene);
            for (var floor = 2; floor <= 3; floor++)
            {
                Open(game, p.TowerAtSpawn, p.TowerFloors, $"The tower window before floor {floor}").Dispose();
                Fight(game, p.TowerFight, ArenaScene.TowerScene);
            }
            floorsCleared = Open(game, p.TowerAtSpawn, p.TowerFloors, "The tower window after three floors");
            Different(floorsBefore, floorsCleared, p.TowerFloors, "The tower's floors after three fights");

            // The first floor's red soul spent on the red soul's second bonus (once: a second press would spend another).
            using var noBonus = TheBonus(game);
            Press(game, p.Spend);
            using (var spent = Shows(game, s => Differs(noBonus, s, p.SoulValues), TimeSpan.FromSeconds(10)))
                Assert.True(spent != null, "The red soul's bonuses did not change after a soul spent.");
            bonus = Still(game, p.SoulValues, "The red soul's bonuses after a soul spent");
            Press(game, p.SoulClose);
            Thread.Sleep(1500);
        }

        Assert.Equal(1, Record("counter/daily_boss/0").AsInt());
        Assert.Equal(4, Record("status/soul_tower_level").AsInt());
        Assert.Equal(1, Record("status/soul_used/r1").AsInt());
        Assert.Equal(1000, Record("status/s_spellPower").AsInt());

        // Ann starts her game again: the boss card, the tower's floors and the bonus show as she left them.
        lobbies = 1;
        using (var game = Start())
        {
            Walk(game, left: true);
            using var bossAgain = Open(game, p.BossAtEnd, p.BossCard, "The boss window after a restart");
            Same(bossDone, bossAgain, p.BossCard, "The boss card after a restart");
            Close(game, p.BossClose, p.BossCard, "The boss window's close after a restart");
            Walk(game, left: false);
            using var floorsAgain = Open(game, p.TowerAtEnd, p.TowerFloors, "The tower window after a restart");
            Same(floorsCleared, floorsAgain, p.TowerFloors, "The tower's floors after a restart");
            using var bonusAgain = TheBonus(game);
            Same(bonus, bonusAgain, p.SoulValues, "The red soul's bonuses after a restart");
        }
        bossDone.Dispose();
        floorsCleared.Dispose();
        bonus.Dispose();
        Assert.Equal(4, Record("status/soul_tower_level").AsInt());
        Assert.Equal(1000, Record("status/s_spellPower").AsInt());
        Assert.Equal(1, Record("counter/daily_boss/0").AsInt());
    }
}
