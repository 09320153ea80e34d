using System.Globalization;
using System.Numerics;
using Game.battle_modes.arena;
using Game.character.profile;
using Game.combat.skills;
using Game.lobby;
using Game.lobby.figures;
using Game.shell.dev;
using Platform.Core;
using Platform.Engine;
using Platform.Input;
using Platform.World2D;
using Tests.battle_modes;
using Tests.Desktop;
using Tests.progression;
using Tests.shell.dev;
using Tests.shell.signin;

namespace Tests.lobby.village;

/// <summary>
/// Another player's profile in the game's own window under Xvfb, against `App --db-server`, driven by real
/// clicks: Ann taps Bob's figure in her lobby, closes his profile on its close, taps him again and presses
/// the duel button, which opens the duel. A click on each control reaches it, not the HUD or the village
/// behind the profile. The lobby holds the figures still and the game logs every click (both settings for
/// tests); where each control lies is worked out from the same lobby played headless.
/// </summary>
[Trait("Category", "EndToEnd")]
public class ProfileEndToEndTests : ProbeFixture
{
    /// <summary>The script's name for the tap on Bob's figure.</summary>
    internal const string Figure = "Bob's figure";

    const string Profile = "Lobby Windows/Profile Window/";
    internal const string Duel = Profile + "Content/Button Duel";
    const string Close = Profile + "Close";

    [Fact]
    public void A_click_on_each_control_of_another_players_profile_reaches_it_and_the_duel_button_opens_the_duel()
    {
        var layout = Measure();
        using var server = VillageEndToEndTests.DatabaseServerProcess.Start(Folder);
        using var game = AnnMeetsBob(server, Folder, layout);
        // The first tap may meet the transition's panel still fading from the lobby's arrival.
        LobbyClicks.Play(game, [(Figure, layout.FigurePath)], layout.Points, arriving: _ => true);
        LobbyClicks.Play(game, [(Close, Close), (Figure, layout.FigurePath), (Duel, Duel)], layout.Points);
        game.WaitFor($"Scene '{ArenaScene.DuelScene}' loaded.");
    }

    /// <summary>Where the controls lie, and what the game calls Bob's figure and where it says it stands.</summary>
    internal sealed record Layout(Dictionary<string, Vector2> Points, string FigurePath, float FigureX);

    /// <summary>The status keys that equip Ann with her class's first four abilities at level 1, whatever her class.</summary>
    internal static Dictionary<string, object?> FourAbilities()
    {
        var keys = new Dictionary<string, object?>();
        for (var k = 0; k < SkillClass.Count; k++)
        {
            keys[SkillClass.SlotKey(k)] = new List<object> { 0, 1, 2, 3 };
            keys[SkillClass.LevelKey(k)] = new List<object> { 1, 1, 1, 1, 0, 0, 0, 0, 0 };
        }
        return keys;
    }

    /// <summary>
    /// The same lobby headless, on the embedded services: a level-200 player with the status keys
    /// <paramref name="status"/> and Bob in the ranking, his still figure tapped and his profile measured. With
    /// <paramref name="arena"/> the duel is played to its end as well, with the fight's skill buttons (those
    /// shown) and the result's button noted on the way.
    /// </summary>
    internal static Layout Measure(IReadOnlyDictionary<string, object?>? status = null, bool arena = false)
    {
        const string rival = "rival";
        Settings.Set(AI_CharacterLoadManager.StillSetting, "true");
        try
        {
            using var world = new BattleModesWorld(w =>
            {
                w.Seed("status/level", 200);
                foreach (var (key, value) in status ?? new Dictionary<string, object?>()) w.Seed("status/" + key, value);
                SignInWorld.Wait(w.W.Operator.Reference("GameServer/11/User/" + rival + "/status").SetValue(new Dictionary<string, object?> { ["characterName"] = "Bob", ["level"] = 200 }));
                foreach (var uid in new[] { LobbyWorld.Uid, rival })
                    SignInWorld.Wait(w.W.Operator.Reference("GameServer/11/Ranking/User/" + uid).SetValue(new Dictionary<string, object?> { ["name"] = uid, ["avatar"] = 0, ["power"] = 10, ["level"] = 200, ["chapter"] = 0 }));
            });
            var w = world.W;
            var points = new Dictionary<string, Vector2>();
            void Frames(int n)
            {
                for (var i = 0; i < n; i++)
                {
                    InputState.BeginFrame();
                    w.Runtime.Step();
                }
            }
            void Note(string path)
            {
                var o = SceneObject.FindByPath(path);
                Assert.True(o is { ActiveInHierarchy: true }, "No " + path + " shows.");
                points[path] = HeadlessLobby.Centre(o!);
            }

            var figures = SceneObject.FindBehaviour<AI_CharacterLoadManager>()!;
            w.StepUntil(() => figures.IsDone, "the figures' loading");
            var figure = Assert.Single(figures.figures);
            // Where a game that just started leaves its character, and the camera come to rest above it.
            SceneObject.FindByPath("Character")!.Transform.Position = Vector3.Zero;
            Frames(240);
            var at = Camera.Main!.WorldToScreen(figure.Transform.Position + new Vector3(0, 0.8f, 0));
            points[Figure] = new Vector2(at.X, at.Y);
            InputState.SetPointer(points[Figure]);
            Assert.True(figure.Tap(), "the still figure took no tap");
            var profile = ProfileWindow.instance!;
            w.StepUntil(() => profile.loaded != null && profile.parts!.Name.Content == "Bob", "the profile filled in");
            Frames(30);
            Note(Close);
            Note(Duel);
            var layout = new Layout(points, PathOf(figure.Owner), figure.Transform.Position.X);
            if (!arena) return layout;

            profile.parts!.Duel.OnClick.Invoke();
            w.StepUntil(() => w.Scene == ArenaScene.DuelScene && CoolDownSkill_BossDungion.instance != null, "the duel");
            Frames(10);
            for (var slot = 0; slot < SkillClass.SlotCount; slot++) Note(Tests.battle_modes.arena.ArenaHudEndToEndTests.Skill(slot));
            var result = world.FightToTheEnd(ArenaScene.DuelScene);
            Frames(30);
            Note(Tests.battle_modes.arena.ArenaHudEndToEndTests.Back);
            Assert.Equal(Tests.battle_modes.arena.ArenaHudEndToEndTests.Back, PathOf(result.backButton!.Owner));
            return layout;
        }
        finally
        {
            Settings.ClearOverrides();
            HeadlessLobby.PutBack();
        }
    }

    static string PathOf(SceneObject o) => o.Parent is { } p ? PathOf(p) + "/" + o.Name : o.Name;

    /// <summary>
    /// Ann's game against the server, signed up with <paramref name="status"/> in her record, Bob in the
    /// ranking beside her; it has started in the lobby, where Bob's figure has appeared where the headless lobby
    /// put it. The game holds the figures still and logs every click.
    /// </summary>
    internal static GameWindow AnnMeetsBob(VillageEndToEndTests.DatabaseServerProcess server, string folder, Layout layout, Dictionary<string, object?>? status = null)
    {
        var ann = Path.Combine(folder, "Ann");
        VillageEndToEndTests.Player(server.Address, ann, "Ann", face: 3, hair: 4, "KM0004|1|", "AD0006|1|", level: 200, status, ranked: true);
        VillageEndToEndTests.Player(server.Address, Path.Combine(folder, "Bob"), "Bob", face: 6, hair: 9, "MM0005|1|", "AH0006|1|", level: 200, ranked: true);
        var game = server.Game(ann, new Dictionary<string, string?> { [Settings.EnvironmentName(AI_CharacterLoadManager.StillSetting)] = "true" });
        try
        {
            game.WaitFor($"Lobby figure \"Bob\" appears at x {layout.FigureX.ToString("0.##", CultureInfo.InvariantCulture)}.");
            return game;
        }
        catch
        {
            game.Dispose();
            throw;
        }
    }
}
