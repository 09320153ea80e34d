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

    /// <summary>A swipe that starts on a stand walks the character and opens nothing when it ends, even back on
    /// the stand; a tap on the stand opens it.</summary>
    [Theory]
    [InlineData(400f)]
    [InlineData(-400f)]
    public void A_swipe_that_starts_on_a_stand_walks_and_opens_nothing(float swipe)
    {
        Platform.UI.Drawing.UiSetup.ConnectWorld();
        try
        {
            using var lobby = new HeadlessLobby();
            var storage = Game.items.Storage_Window.instance!;
            var character = SceneObject.FindByPath("Character")!;
            var from = lobby.NoteStandClearOf("NPC_Storage", LobbyHud.RightGroup, LobbyHud.LeftGroup) + new Vector2(0, -60);
            var x = character.Transform.Position.X;
            lobby.Frames(1, () =>
            {
                Platform.Input.InputState.SetPointer(from);
                Platform.Input.InputState.SetButton(Platform.Input.PointerButton.Left, true);
            });
            for (var i = 1; i <= 10; i++)
            {
                var at = from + new Vector2(swipe * i / 10, 0);
                lobby.Frames(1, () => Platform.Input.InputState.SetPointer(at));
            }
            // Back onto the stand, wherever the walk has taken it on the screen, and let go there.
            var end = from + new Vector2(swipe, 0);
            for (var i = 1; i <= 10; i++)
            {
                var stand = lobby.NoteStandClearOf("NPC_Storage", LobbyHud.RightGroup, LobbyHud.LeftGroup) + new Vector2(0, -60);
                end = Vector2.Lerp(end, stand, i / 10f);
                var at = end;
                lobby.Frames(1, () => Platform.Input.InputState.SetPointer(at));
            }
            Assert.Equal("NPC_Storage", Physics2D.ColliderAtScreenPoint(end)?.Owner.Name);
            lobby.Frames(1, () => Platform.Input.InputState.SetButton(Platform.Input.PointerButton.Left, false));
            lobby.Frames(30);
            Assert.False(storage.window!.ActiveSelf, "The swipe opened the storage.");
            Assert.True(MathF.Sign(character.Transform.Position.X - x) == -MathF.Sign(swipe), $"The swipe did not walk the character ({x} to {character.Transform.Position.X}).");

            lobby.Frames(120);
            Assert.NotNull(lobby.Click(lobby.NoteStandClearOf("NPC_Storage", LobbyHud.RightGroup, LobbyHud.LeftGroup)));
            Assert.True(storage.window!.ActiveSelf, "A tap on the stand did not open the storage.");
            storage.CloseWindow();
        }
        finally
        {
            Platform.UI.Events.EventSystem.WorldTarget = null;
        }
    }

    /// <summary>A newcomer at the boat: its tag reads its name, not a lock, and a tap on it opens the room list,
    /// which asks for no level.</summary>
    [Fact]
    public void At_level_one_the_boat_shows_its_name_and_opens_the_room_list()
    {
        Platform.UI.Drawing.UiSetup.ConnectWorld();
        try
        {
            using var lobby = new HeadlessLobby();
            Assert.Equal(1, Game.player.PlayerStatus.instance!.GetLevel());
            var boat = SceneObject.FindByPath(LobbyScene.BoatNpc)!;
            var at = lobby.NoteStandFrom("boat", LobbyScene.BoatNpc, boat.Transform.Position with { X = boat.Transform.Position.X - 1 });
            var tag = SceneObject.FindByPath(LobbyScene.NameTagsCanvasName + "/" + LobbyScene.BoatNpc + " Tag")!;
            Assert.Equal((true, false), (tag.Find("Name")!.ActiveSelf, tag.Find("Lock")!.ActiveSelf));
            var rooms = boat.GetBehaviour<Game.lobby.village.BoatNPCClick>()!.lobbyWindow!;
            lobby.Click(at);
            Assert.True(rooms.window!.ActiveSelf, "The tap on the boat did not open the room list.");
            rooms.CloseWindow();
        }
        finally
        {
            Platform.UI.Events.EventSystem.WorldTarget = null;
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
