using Game.battle_modes.arena;
using Game.combat.content;
using Game.combat.units;
using Game.player;
using Platform.Core;
using Platform.Engine;

namespace Game.battle_modes.soultower;

/// <summary>The soul tower fight's object: it puts the chosen floor's monster, grown with the floor number,
/// into the arena's enemy side.</summary>
public class MonsterTowerSpawn : Behaviour
{
    /// <summary>The monster templates (units of the fight's content), one per five floors.</summary>
    public List<string> monsterTemplate = [];

    public PVPManager? pVPManager;

    protected override void OnCreate()
    {
        var floor = SoulTower_Window.selectedSoulFloor;
        var index = Math.Min(SoulTowerFloors.TemplateIndex(floor), monsterTemplate.Count - 1);
        if (index < 0)
        {
            Log.Error("The soul tower has no monster templates; the floor has no monster.");
            return;
        }
        if (UnitFactory.Spawn(CombatContent.Library, monsterTemplate[index], Team.Team2, ArenaScene.EnemyPoint) is not { } unit) return;
        if (unit.GetBehaviour<MonsterStatus>() is { } status) ApplyFloor(status, floor);
        pVPManager?.team2_alife.Add(unit);
    }

    /// <summary>
    /// The floor's stats over the template's: HP, defence and attack grow by the floor, accuracy and attack
    /// speed a little, dodge is fixed. The HP is worked out in 64 bits and, where one bar could not hold it,
    /// shared out over more bars, so no floor's HP wraps.
    /// </summary>
    public static void ApplyFloor(MonsterStatus status, int floor)
    {
        var total = SoulTowerFloors.MaxHp(floor);
        var bars = (int)Math.Max(1, (total + int.MaxValue - 1) / int.MaxValue);
        status.maxHp = (int)((total + bars - 1) / bars);
        status.__max_HP_Multiple = Math.Max(1, status.__max_HP_Multiple) * bars;
        status.defend = SoulTowerFloors.Defend(floor);
        status.attack = SoulTowerFloors.Attack(floor);
        status.dodge = SoulTowerFloors.Dodge;
        status.accuracy = SoulTowerFloors.Accuracy(floor);
        status.attackSpeed = SoulTowerFloors.AttackSpeed(floor);
    }
}
