using System.Numerics;
using Game.combat.units;
using Game.lobby;
using Game.player;
using Platform.Engine;
using Platform.Input;
using Platform.UI.Drawing;
using Platform.UI.Events;
using Tests.lobby;

namespace Tests.combat.world;

/// <summary>The lobby camera around the world map: back from a battle, the gate's chapter window opened and
/// closed by taps, the camera follows the character as it walks again.</summary>
public sealed class WorldMapCameraTests
{
    [Fact]
    public void After_the_chapter_window_closes_the_camera_follows_the_walking_character()
    {
        UiSetup.ConnectWorld();
        try
        {
            using var lobby = new HeadlessLobby(frames: 3);
            // The hero's unit of a battle, left behind with that battle's scene.
            PlayerStatus.instance!.combat = new SceneObject("Hero Unit").AddBehaviour<CharacterCombat>();
            lobby.Open(LobbyScene.SceneName, 3);
            Assert.False(PlayerStatus.instance.combat.IsAlive);

            var gate = lobby.NoteStandFrom("gate", "NPC_Adventure", new Vector3(-11, 0, 0));
            Assert.Equal("NPC_Adventure", lobby.Click(gate)?.Name);
            lobby.Frames(30);
            var close = SceneObject.FindByPath("Lobby Windows/World Map/Chapter Window/Windows biome map/Close")!;
            Assert.True(close.ActiveInHierarchy);
            Assert.Equal(close, lobby.Click(HeadlessLobby.Centre(close)));
            lobby.Frames(30);
            Assert.False(Game.shell.ui.WindowsBase.isOpen);

            // A drag to the left walks the character right; the camera keeps it in the middle of the view.
            var character = SceneObject.FindByPath("Character")!;
            var start = new Vector2(900, 300);
            var from = character.Transform.Position.X;
            lobby.Frames(1, () =>
            {
                InputState.SetPointer(start);
                InputState.SetButton(PointerButton.Left, true);
            });
            for (var i = 1; i <= 30; i++)
            {
                var at = start - new Vector2(i * 10, 0);
                lobby.Frames(1, () => InputState.SetPointer(at));
            }
            lobby.Frames(1, () => InputState.SetButton(PointerButton.Left, false));
            lobby.Frames(240);
            Assert.True(character.Transform.Position.X > from + 1, $"The drag did not walk the character ({from} to {character.Transform.Position.X}).");
            Assert.Equal(character.Transform.Position.X, Platform.World2D.Camera.Main!.Transform.Position.X, 0.05f);
        }
        finally
        {
            EventSystem.WorldTarget = null;
        }
    }
}
