using System.Numerics;
using Game.lobby;
using Platform.Engine;
using Platform.Rendering;
using Platform.World2D;
using Tests.shell.signin;

namespace Tests.lobby;

/// <summary>The village scene: the figure walks only as far as the camera can follow it, and the low
/// graphics quality draws less.</summary>
public sealed class LobbySceneTests : IDisposable
{
    // The lobby's builder is shared by the whole test run; the other tests reach "4_Lobby" as an empty scene.
    public LobbySceneTests() => LobbyScene.Register();

    public void Dispose() => Game.shell.startup.GameScenes.SetBuilder(LobbyScene.SceneName, _ => { });

    [Theory]
    [InlineData(1280, 720, 1000f)]
    [InlineData(1280, 720, -1000f)]
    [InlineData(2560, 720, 1000f)]
    [InlineData(960, 720, -1000f)]
    public void The_figure_stays_in_view_at_both_ends_of_the_village(int width, int height, float pushTo)
    {
        using var w = new SignInWorld(new Tests.Services.ScriptedSignIn("gareth"));
        Screen.SetSize(width, height);
        w.Open(LobbyScene.SceneName);
        var character = SceneObject.FindByPath("Character")!;
        var camera = Camera.Main!;

        for (var i = 0; i < 240; i++)
        {
            character.Transform.Position = new Vector3(pushTo, character.Transform.Position.Y, 0);
            w.Runtime.Step();
        }

        var feet = camera.WorldToScreen(character.Transform.Position);
        var half = 0.8f * camera.PixelsPerUnit;
        Assert.InRange(feet.X - half, -0.5f, width + 0.5f);
        Assert.InRange(feet.X + half, -0.5f, width + 0.5f);
        Screen.SetSize(1280, 720);
    }

    [Fact]
    public void The_biome_the_world_map_chose_headless_is_forgotten_with_the_lobby()
    {
        using (var lobby = new HeadlessLobby(frames: 3))
        {
            SceneObject.FindBehaviour<Game.combat.world.WorldMap>(includeInactive: true)!.OpenWindow(null);
            lobby.Frames(3);
            Assert.NotNull(Game.combat.world.WorldMap.saveSelectedBiome);
        }
        // Left chosen, it would turn the next test's battle into that biome's adventure.
        Assert.Null(Game.combat.world.WorldMap.saveSelectedBiome);
    }

    [Fact]
    public void Back_from_an_adventure_the_forge_and_the_gate_stand_in_view_clear_of_the_hud()
    {
        // The tutorial's forge lesson comes right after the first battle and keeps the character still.
        using (var battle = new SignInWorld(new Tests.Services.ScriptedSignIn("kay")))
            battle.Runtime.LoadSceneNow(battle.Runtime.Register(Game.combat.battle.CombatManager.SceneName, Game.combat.battle.CombatScene.Build));
        try
        {
            using var lobby = new HeadlessLobby();
            var column = ((Platform.UI.Layout.RectTransform)LobbyHud.Find("Canvas GUI Lobby/Panel/" + LobbyHud.RightGroup)!.Transform).ScreenRect;
            var camera = Camera.Main!;
            Assert.Equal("", CharacterSpawnPosition.lastScene);
            foreach (var npc in new[] { "NPC_Craft", "NPC_Adventure" })
            {
                var bounds = SceneObject.FindByPath(npc)!.GetBehaviour<BoxCollider2D>()!.Bounds;
                var (left, right) = (camera.WorldToScreen(new Vector2(bounds.X, bounds.Y)).X, camera.WorldToScreen(new Vector2(bounds.XMax, bounds.Y)).X);
                Assert.True(left >= 0 && right <= column.X, $"{npc} spans {left}..{right}; the screen's free width ends at {column.X}.");
            }
        }
        finally
        {
            CharacterSpawnPosition.lastScene = "";
        }
    }

    [Fact]
    public void Low_quality_draws_less_of_the_village_and_high_brings_it_back()
    {
        using var w = new SignInWorld(new Tests.Services.ScriptedSignIn("gawain"));
        Platform.Data.LocalPreferences.Shared.SetInt(SettingManager.QualityPreference, (int)Quality.LOW);
        w.Open(LobbyScene.SceneName);
        w.Runtime.RunFrames(3);
        static int Drawn() => SceneObject.FindBehaviours<SpriteRenderer>().Count(r => r.IsActiveAndEnabled && r.Sprite != null);
        static SceneObject Mountains() => SceneObject.FindBehaviours<LobbyParallax>(includeInactive: true).Single(p => p.Owner.Name == "Backdrop Village/mountains").Owner;
        var low = Drawn();
        Assert.False(Mountains().ActiveSelf);
        Assert.All(SceneObject.FindByPath("Props")!.Children, p => Assert.False(p.ActiveSelf));

        SettingManager.instance!.SetQuality((int)Quality.HIGH);
        w.Runtime.RunFrames(1);
        Assert.True(Mountains().ActiveSelf);
        Assert.All(SceneObject.FindByPath("Props")!.Children, p => Assert.True(p.ActiveSelf));
        Assert.True(Drawn() > low + 15, $"low draws {low} sprites, high {Drawn()}");
    }
}
