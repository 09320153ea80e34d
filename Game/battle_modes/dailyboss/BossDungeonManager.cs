using Game.battle_modes.arena;
using Game.combat.content;
using Game.combat.units;
using Game.shell.language;
using Platform.Core;
using Platform.Engine;
using Platform.UI.Widgets;

namespace Game.battle_modes.dailyboss;

/// <summary>The daily boss fight's object: it puts the chosen boss into the arena's enemy side and shows its name.</summary>
public class BossDungeonManager : Behaviour
{
    public PVPManager? pVPManager;
    public Text? bossName_text;

    protected override void OnCreate()
    {
        if (BossDungeon_window.saveDataToFight is not { } boss)
        {
            Log.Error("The daily boss fight was opened without a chosen boss.");
            return;
        }
        // The boss's stats are those of its template.
        if (UnitFactory.Spawn(CombatContent.Library, boss.bossTemplate, Team.Team2, ArenaScene.EnemyPoint) is { } unit)
            pVPManager?.team2_alife.Add(unit);
        if (bossName_text != null) bossName_text.Content = L.T(boss.bossName);
    }
}
