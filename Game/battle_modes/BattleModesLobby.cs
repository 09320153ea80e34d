using Game.battle_modes.dailyboss;
using Game.battle_modes.dungeons;
using Game.battle_modes.pvp;
using Game.battle_modes.souls;
using Game.battle_modes.soultower;
using Game.battle_modes.worldboss;
using Game.items;
using Game.lobby;
using Game.shell.ui;
using Platform.Engine;
using Platform.UI.Drawing;
using Platform.UI.Widgets;

namespace Game.battle_modes;

/// <summary>
/// The battle modes in the lobby: the daily boss window behind the boss gate, the soul tower window behind the
/// tower, the world boss window behind the HUD's fight button, the key-dungeon window behind the dungeon gate, and the soul window behind the HUD's soul button, all on the lobby's window layer; and the holder of
/// a duel's opponent, which every arena fight needs.
/// </summary>
public static class BattleModesLobby
{
    public const string BossNpc = "NPC_BossDay";
    public const string TowerNpc = "NPC_SoulTower";
    public const string DungeonNpc = "NPC_KeyDungeon";
    public const string SoulButton = "Canvas GUI Lobby/Panel/pn left/btn_Soul";

    /// <summary>The level that unlocks each stand: the boss gate and the tower.</summary>
    public const int BossUnlockLevel = 24;
    public const int TowerUnlockLevel = 100;

    /// <summary>Builds the windows on <paramref name="layer"/> and binds the stands and the button that open them.</summary>
    public static void Build(WindowShade layer)
    {
        PVPStatic.Ensure();
        var canvas = layer.Owner.GetBehaviour<Canvas>()!;

        var boss = BossDungeon_windowLayout.Build(canvas, DailyBossCatalogue.Load());
        layer.Watch(boss.window!);
        if (SceneObject.FindByPath(BossNpc) is { } gate && gate.GetBehaviour<LobbyNpc>() is { } gateTap)
        {
            var npc = gate.AddBehaviour<NPCDungeon_boss>(n =>
            {
                n.bossDungeon_Window = boss;
                n.NPC_STAND = boss.standFigure;
                n.UnlockLevel = BossUnlockLevel;
            });
            gateTap.open = npc.OnTap;
        }

        var tower = SoulTower_WindowLayout.Build(canvas, SoulTowerContent.Load());
        layer.Watch(tower.window!);
        if (SceneObject.FindByPath(TowerNpc) is { } stand && stand.GetBehaviour<LobbyNpc>() is { } towerTap)
        {
            var npc = stand.AddBehaviour<SoulTower_NPC_Click>(n => (n.soulTowerWindow, n.UnlockLevel) = (tower, TowerUnlockLevel));
            towerTap.open = npc.OnTap;
        }

        var worldBoss = WorldBossWindowLayout.Build(canvas, WorldBossContent.Load());
        layer.Watch(worldBoss.window!);
        worldBoss.worldBossIcon?.OnClick.AddListener(worldBoss.OpenWindow);

        var dungeons = KeyDungeon_windowLayout.Build(canvas, KeyDungeonContent.Load());
        layer.Watch(dungeons.window!);
        if (SceneObject.FindByPath(DungeonNpc) is { } dungeonGate && dungeonGate.GetBehaviour<LobbyNpc>() is { } dungeonTap)
            dungeonTap.open = dungeonGate.AddBehaviour<Click_Dungeon>().OnTap;

        var souls = Soul_ManagerLayout.Build(canvas, ItemPoolManager.instance);
        layer.Watch(souls.window!);
        if (LobbyHud.Find(SoulButton) is { } button && button.GetBehaviour<Button>() is { } press)
        {
            button.SetActive(true);
            press.OnClick.AddListener(souls.OpenWindow);
        }
    }
}
