/*
 * Builds a small lobby with a player, a name plate, a stand and a counting window in place of the
 * real one, then taps the NPC. The level alone decides the plate, while the tap also needs the two
 * static flags, for an open window and a tutorial step, to be down.
 */
using Game.combat.world;
using Game.player;
using Game.progression.tutorial;
using Game.shell.ui;
using Platform.Engine;
using Tests.Engine;

namespace Tests.combat.world;

/// <summary>The boss-dungeon stand: its unlock level, and the guards every NPC's tap has.</summary>
public class NpcDungeonBossTests : EngineFixture
{
    sealed class Window : Behaviour, IBossDungeonWindow
    {
        public SceneObject? NPC_STAND { get; set; }
        public int opened;

        public void OpenWindow() => opened++;
    }

    public NpcDungeonBossTests() => Runtime.LoadSceneNow(Scenes.Register("Lobby test"));

    /// <summary>
    /// The flags are static and outlive the scene, so they are cleared after each row; otherwise a
    /// raised one would block the taps of later tests.
    /// </summary>
    public override void Dispose()
    {
        T_Static.Reset();
        WindowsBase.isOpen = false;
        base.Dispose();
    }

    [Theory]
    [InlineData(23, false, false, false, false)]
    [InlineData(24, false, false, true, true)]
    [InlineData(24, true, false, true, false)]
    [InlineData(24, false, true, true, false)]
    public void The_stand_opens_its_window_from_its_level_and_not_while_a_window_or_a_tutorial_step_is_up(int level, bool windowOpen, bool tutorial, bool plate, bool opens)
    {
        new SceneObject("Player").AddBehaviour<PlayerStatus>(p => (p.isPlayer, p.level_p) = (true, level));
        var window = new SceneObject("BossDungeon_window").AddBehaviour<Window>();
        var name = new SceneObject("Name");
        var stand = new SceneObject("Stand");
        var npc = new SceneObject("NPC_BossDay").AddBehaviour<NPCDungeon_boss>(n => (n.obj_Name, n.NPC_STAND) = (name, stand));
        Runtime.Step();
        Assert.Equal(plate, name.ActiveSelf);
        // The flags go up only after the step that settles the plate.
        WindowsBase.isOpen = windowOpen;
        T_Static.isShowing = tutorial;
        Assert.Equal(opens, npc.Tap());
        Assert.Equal(opens ? 1 : 0, window.opened);
        if (opens) Assert.Same(stand, window.NPC_STAND);
    }
}
