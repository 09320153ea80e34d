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
    public LobbySceneTests() => LobbyScene.Register();

    public void Dispose() => EmptyLobby.PutBack();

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

    /// <summary>The tutorial's forge lesson keeps the character still, where a new character starts or where the
    /// first battle sends it back to: from both, at every window shape, the forge stands whole on screen and
    /// clear of the HUD.</summary>
    [Theory]
    [InlineData(1280, 720, "")]
    [InlineData(1280, 720, Game.combat.battle.CombatManager.SceneName)]
    [InlineData(1024, 768, Game.combat.battle.CombatManager.SceneName)]
    [InlineData(800, 600, "")]
    [InlineData(2560, 1080, Game.combat.battle.CombatManager.SceneName)]
    public void Where_the_forge_lesson_finds_the_character_the_forge_stands_clear_of_the_hud(int width, int height, string from)
    {
        try
        {
            using var lobby = new HeadlessLobby(width, height, prepare: () => CharacterSpawnPosition.lastScene = from);
            Assert.Null(Blocked(SceneObject.FindByPath("NPC_Craft")!.GetBehaviour<SpriteRenderer>()!, HudCover()));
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

    /// <summary>What the HUD and the currency bar show on the screen (pixels, y down): their shown pictures.</summary>
    static List<(string Name, RectF Rect)> HudCover()
    {
        var roots = new[] { SceneObject.FindByPath(LobbyHud.CanvasName + "/" + LobbyHud.PanelName), Game.shell.ui.Currency_Hud.instance?.Owner };
        return [.. roots.OfType<SceneObject>().SelectMany(r => r.GetBehavioursInChildren<Platform.UI.Widgets.Image>())
            .Where(g => g.IsActiveAndEnabled && g.Color.A > 0.05f)
            .Select(g => (g.Name, ((Platform.UI.Layout.RectTransform)g.Transform).ScreenRect))];
    }

    /// <summary>Why a screen rectangle is not clear of the HUD (off the screen, or under what), or null when it is.</summary>
    static string? Blocked(RectF r, List<(string Name, RectF Rect)> hud)
    {
        if (r.X < 0 || r.Y < 0 || r.XMax > Screen.Width || r.YMax > Screen.Height) return $"off the screen at {r}";
        foreach (var (name, cover) in hud)
            if (r.Overlaps(cover)) return $"under {name}";
        return null;
    }

    /// <summary>Why a sprite is not clear of the HUD (off the screen, or an opaque pixel of it under what), or null when it is.</summary>
    static string? Blocked(SpriteRenderer r, List<(string Name, RectF Rect)> hud)
    {
        var sprite = r.Sprite!;
        var (texture, rect, ppu) = (sprite.Texture, sprite.Rect, sprite.PixelsPerUnit);
        var size = sprite.WorldSize;
        var p = r.Transform.Position;
        var (left, top) = (p.X - sprite.Pivot.X * size.X, p.Y + (1 - sprite.Pivot.Y) * size.Y);
        var camera = Camera.Main!;
        // Every fourth texel is enough: the HUD's pictures are far larger than that.
        for (var y = (int)rect.Y; y < (int)rect.YMax; y += 4)
            for (var x = (int)rect.X; x < (int)rect.XMax; x += 4)
            {
                if (texture.GetPixel(x, y).A < 0.5f) continue;
                // Texture rows run down from the sprite's top.
                var at = camera.WorldToScreen(new Vector2(left + (x - rect.X + 0.5f) / ppu, top - (y - rect.Y + 0.5f) / ppu));
                if (at.X < 0 || at.Y < 0 || at.X > Screen.Width || at.Y > Screen.Height) return $"off the screen at {at}";
                foreach (var (name, cover) in hud)
                    if (cover.Contains(at)) return $"under {name} at {at}";
            }
        return null;
    }

    static RectF OnScreen(RectF world)
    {
        var camera = Camera.Main!;
        var a = camera.WorldToScreen(new Vector2(world.X, world.YMax));
        var b = camera.WorldToScreen(new Vector2(world.XMax, world.Y));
        return RectF.FromMinMax(Vector2.Min(a, b), Vector2.Max(a, b));
    }

    /// <summary>
    /// At every window shape the layout tests use, the player can walk to a place where each stand, with its
    /// name tag showing, lies wholly on screen and clear of the HUD; and at either end of the walk the character
    /// itself stands clear of it.
    /// </summary>
    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1024, 768)]
    [InlineData(800, 600)]
    [InlineData(2560, 1080)]
    [InlineData(2560, 720)]
    [InlineData(960, 720)]
    public void Every_stand_its_tag_and_the_character_can_be_brought_clear_of_the_hud_by_walking(int width, int height)
    {
        using var lobby = new HeadlessLobby(width, height);
        var character = SceneObject.FindByPath("Character")!;
        var follow = Camera.Main!.GetBehaviour<FollowCamera>()!;
        void StandAt(float x)
        {
            character.Transform.Position = new Vector3(x, 0, 0);
            lobby.Frames(1);
            follow.SnapToTarget();
            lobby.Frames(2);
        }
        var failures = new List<string>();
        foreach (var (_, npc, feature, _) in LobbyScene.Stands)
        {
            var stand = SceneObject.FindByPath(npc)!;
            var tag = SceneObject.FindByPath(LobbyScene.NameTagsCanvasName + "/" + npc + " Tag")!;
            var why = new List<string>();
            var clear = false;
            for (var d = -2.5f; d <= 2.5f && !clear; d += 0.5f)
            {
                StandAt(stand.Transform.Position.X + d);
                var hud = HudCover();
                // The tag reads the stand's name, or its unlock level while it is locked.
                var shown = tag.Children.FirstOrDefault(c => c.ActiveSelf);
                var reasons = new[]
                {
                    Blocked(stand.GetBehaviour<SpriteRenderer>()!, hud) is { } s ? "stand " + s : null,
                    shown == null ? "tag hidden" : Blocked(((Platform.UI.Layout.RectTransform)tag.Transform).ScreenRect, hud) is { } t ? "tag " + t : null,
                }.OfType<string>().ToList();
                clear = reasons.Count == 0;
                why.Add($"{d}: {string.Join(", ", reasons)}");
            }
            if (!clear) failures.Add($"{feature}: " + string.Join("; ", why));
        }
        foreach (var end in new[] { -1000f, 1000f })
        {
            StandAt(end);
            var body = new RectF(character.Transform.Position.X - 0.55f, 0, 1.1f, 2f);
            if (Blocked(OnScreen(body), HudCover()) is { } b) failures.Add($"the character at the {(end < 0 ? "left" : "right")} end: {b}");
        }
        Assert.True(failures.Count == 0, $"At {width}x{height}:\n" + string.Join("\n", failures));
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
