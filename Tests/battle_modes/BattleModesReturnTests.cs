/*
 * Plays a boss fight and a soul tower fight from the lobby and back, and checks where the
 * character then stands. The character is put at the stand, the stand is tapped and its window's
 * fight button pressed. A level 200 record made strong wins the fight, whose result supplies the
 * button that leads back.
 */
using Game.battle_modes;
using Game.battle_modes.arena;
using Game.battle_modes.dailyboss;
using Platform.Engine;
using Platform.UI.Widgets;

namespace Tests.battle_modes;

public class BattleModesReturnTests
{
    [Theory]
    [InlineData(BattleModesLobby.BossNpc, ArenaScene.BossScene, "BossDun")]
    [InlineData(BattleModesLobby.TowerNpc, ArenaScene.TowerScene, "SoulTower")]
    public void Back_from_a_fight_the_character_stands_before_the_stand_it_came_from(string npc, string scene, string spawnPoint)
    {
        using var world = new BattleModesWorld(BattleModesWorld.Strong(200));
        var character = SceneObject.FindByPath("Character")!;
        character.Transform.Position = character.Transform.Position with { X = SceneObject.FindByPath(npc)!.Transform.Position.X };
        world.W.Runtime.RunFrames(240);
        world.Tap(npc);
        var fight = scene == ArenaScene.BossScene
            ? BossDungeon_window.instance!.content!.GetChild(0).GetChild(1).GetChild(0).GetChild(3)
            : SceneObject.FindByPath("Lobby Windows/SoulTower Window/Window/Content/Fight")!;
        fight.GetBehaviour<Button>()!.OnClick.Invoke();
        world.BackToLobby(world.FightToTheEnd(scene));

        // The character is looked up afresh, since the lobby has been left and loaded again since
        // the earlier lookup.
        var x = SceneObject.FindByPath("Character")!.Transform.Position.X;
        Assert.Equal(SceneObject.FindByPath("Position/" + spawnPoint)!.Transform.Position.X, x, 1);
        Assert.InRange(x - SceneObject.FindByPath(npc)!.Transform.Position.X, 0, 2);
    }
}
