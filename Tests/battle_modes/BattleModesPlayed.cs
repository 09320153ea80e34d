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
/// player plays them: Ann, strong enough to win every fight in a blow, and Bob, only in the ranking, never
/// playing, signed up on a server of the test's own. Every fight is watched to its end in the game's log and
/// left through the result's own button. Where each control lies is worked out from the same lobby played
/// headless, with the character where each step of the window leaves it. The lobby holds the figures still
/// (a setting for tests) so that a tap finds Bob's. Each press waits for what a player waits for (the view at
/// rest, the scene transition's panel gone, a window in place) and is checked by what it opens on screen, so a
/// loaded machine slows the run down without failing it; a press is made again only when the screen shows that
/// nothing took it.
/// </summary>
internal sealed class BattleModesPlayed : IDisposable
{
    static readonly TimeSpan wait = TimeSpan.FromSeconds(60);

    const string Soul = "Lobby Windows/Soul Window/Window/";
    const string Boss = "Lobby Windows/BossDungeon Window/Window/";
    const string Tower = "Lobby Windows/SoulTower Window/Window/";

    /// <summary>The places the window's steps click, and the parts of the screen they compare.</summary>
    public sealed class Points
    {
        public Vector2 Figure, BossAtEnd, BossAtSpawn, BossClose, TowerAtEnd, TowerAtSpawn, TowerClose;
        public Vector2 SoulButton, RedTab, Option, Tier, Spend, SoulClose;
        public float FigureX;
        public RectF Name, Duel, Back, BossFight, TowerFight, BossCard, TowerFloors, SoulValues;
    }

    // Measured once a test process: the classes that play the modes share it.
    static readonly Lazy<Points> measured = new(Measure);

    readonly ITestOutputHelper output;
    readonly VillageEndToEndTests.DatabaseServerProcess server;
    readonly string ann;
    int lobbies;
    readonly Dictionary<string, int> fights = [];

    /// <summary>The server, Ann in it with <paramref name="bag"/> in her bag, and Bob beside her in the ranking.</summary>
    public BattleModesPlayed(string folder, ITestOutputHelper output, IReadOnlyList<string>? bag = null)
    {
        P = measured.Value;
        this.output = output;
        server = VillageEndToEndTests.DatabaseServerProcess.Start(folder);
        ann = Path.Combine(folder, "Ann");
        var strong = new Dictionary<string, object?> { ["s_attack"] = 1_000_000_000, ["s_maxHp"] = 1_000_000_000 };
        VillageEndToEndTests.Player(server.Address, ann, "Ann", face: 3, hair: 4, "KM0004|1|", "AD0006|1|", level: 200, strong, ranked: true, bag: bag);
        VillageEndToEndTests.Player(server.Address, Path.Combine(folder, "Bob"), "Bob", face: 6, hair: 9, "MM0005|1|", "AH0006|1|", level: 200, ranked: true);
    }

    public Points P { get; }

    /// <summary>Ann's game, started (again) in the lobby.</summary>
    public GameWindow Start()
    {
        lobbies = 1;
        fights.Clear();
        return server.Game(ann, new Dictionary<string, string?> { [Settings.EnvironmentName(AI_CharacterLoadManager.StillSetting)] = "true" });
    }

    /// <summary>Ann's own record as the server keeps it.</summary>
    public DataSnapshot Record(string path) => VillageEndToEndTests.Read(server.Address, "Ann", path);

    /// <summary>Waits until the server holds <paramref name="value"/> at <paramref name="path"/> of Ann's record (her
    /// game's writes go out in the background), then closes the game.</summary>
    public void CloseOnceStored(GameWindow game, string path, int value)
    {
        VillageEndToEndTests.UntilStored(server.Address, "Ann", path, s => s.AsInt() == value, game.NextFrame);
        game.Dispose();
    }

    public void Dispose() => server.Dispose();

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

    /// <summary>Waits until the game's log holds a line <paramref name="count"/> times.</summary>
    public static void Seen(GameWindow game, string text, int count, string what) =>
        Assert.True(game.Logged(text, count, wait), $"{what} did not come. Output:\n{game.Game.Output}");

    /// <summary>
    /// A screenshot once the screen has come to rest: the transition's panel gone, the windows in place, the
    /// lobby's view, which eases after the character, at rest, and <paramref name="area"/> shown alike in two
    /// frames drawn one after the other (what a window shows may come with the server's answer, or move a while).
    /// </summary>
    public static SKBitmap Still(GameWindow game, RectF area, string what)
    {
        game.UntilIdle();
        var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(20);
        var before = game.Shot();
        while (DateTime.UtcNow < deadline)
        {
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

    /// <summary>A press the game has taken, and a frame drawn after it, which shows the answer.</summary>
    public static void Press(GameWindow game, Vector2 at)
    {
        game.Click(at);
        game.NextFrame();
    }

    /// <summary>Presses at a point of the lobby until a window opens over the area, and returns the window at rest.</summary>
    public SKBitmap Open(GameWindow game, Vector2 at, RectF area, string what)
    {
        Toggle(game, at, area, what, () => Clear(game)).Dispose();
        return Still(game, area, what);
    }

    /// <summary>Presses a window's close until the window has left the area (the lobby that shows there again
    /// may move: its character breathes).</summary>
    public void Close(GameWindow game, Vector2 at, RectF area, string what) => Toggle(game, at, area, what, () => Still(game, area, what)).Dispose();

    /// <summary>The lobby as a player sees it before tapping the village: the view at rest and the transition's
    /// panel gone (while it shows, even fading out, it takes the taps).</summary>
    static SKBitmap Clear(GameWindow game)
    {
        game.UntilIdle();
        return game.Shot();
    }

    /// <summary>
    /// Presses at a point until the area shows something else than <paramref name="before"/> showed, and returns that
    /// screen. The game draws a screenshot after the input that came before it, so a press it took shows within
    /// moments; only a press that changed nothing is made again.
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

    /// <summary>A screenshot that shows what <paramref name="shown"/> looks for, or null if none does within the
    /// time; each screenshot is the next frame the game draws.</summary>
    public static SKBitmap? Shows(GameWindow game, Func<SKBitmap, bool> shown, TimeSpan within)
    {
        var deadline = DateTime.UtcNow + within;
        do
        {
            var shot = game.Shot();
            if (shown(shot)) return shot;
            shot.Dispose();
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

    /// <summary>One fight: the button that opens it, the fight to its end in the log, the result's button back.</summary>
    public void Fight(GameWindow game, RectF button, string scene)
    {
        fights[scene] = fights.GetValueOrDefault(scene) + 1;
        Leave(game, button, scene, fights[scene], "The fight in " + scene);
        Seen(game, $"Arena fight over in {scene}: won.", fights[scene], "The won end of the fight in " + scene);
        Leave(game, P.Back, LobbyScene.SceneName, ++lobbies, "The lobby after the fight in " + scene);
    }

    /// <summary>The soul window from the HUD, on the red soul's second bonus and its first tier.</summary>
    public SKBitmap TheBonus(GameWindow game)
    {
        Open(game, P.SoulButton, P.SoulValues, "The soul window from the HUD").Dispose();
        Press(game, P.RedTab);
        Press(game, P.Option);
        Press(game, P.Tier);
        return Still(game, P.SoulValues, "The red soul's bonuses");
    }

    static string Loaded(string scene) => $"Scene '{scene}' loaded.";

    static int Changed(SKBitmap a, SKBitmap b, RectF r) => ScreenCheck.Changed(a, b, (int)r.X, (int)r.Y, (int)(r.X + r.Width), (int)(r.Y + r.Height));

    /// <summary>The share of a part of two screens that differs (every second pixel each way is compared).</summary>
    static float Share(SKBitmap a, SKBitmap b, RectF r) => Changed(a, b, r) * 4f / (r.Width * r.Height);

    /// <summary>A part of two screens shows the same: hardly a pixel in two hundred differs.</summary>
    public static void Same(SKBitmap a, SKBitmap b, RectF r, string what) =>
        Assert.True(Share(a, b, r) < 1 / 200f, $"{what}: {Changed(a, b, r)} pixels differ.");

    /// <summary>A part of two screens shows something else: at least a few words' worth of pixels differ.</summary>
    public static bool Differs(SKBitmap a, SKBitmap b, RectF r) => Changed(a, b, r) > 60;

    public static void Different(SKBitmap a, SKBitmap b, RectF r, string what) =>
        Assert.True(Differs(a, b, r), $"{what}: only {Changed(a, b, r)} pixels differ.");

    /// <summary>Walks to the village's end once the lobby takes swipes (one under the transition's panel is lost).</summary>
    public static void Walk(GameWindow game, bool left)
    {
        game.UntilIdle();
        BattleModesEndToEndTests.Walk(game, left);
    }
}
