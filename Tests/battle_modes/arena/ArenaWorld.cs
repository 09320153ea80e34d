using System.Numerics;
using Game.battle_modes.arena;
using Game.battle_modes.dailyboss;
using Game.battle_modes.pvp;
using Game.battle_modes.soultower;
using Game.combat.battle;
using Game.combat.units;
using Game.items;
using Game.player;
using Platform.Engine;
using Platform.World2D;

namespace Tests.battle_modes.arena;

/// <summary>
/// An arena fight on the manual clock, in one of the arena scenes: the fight manager with its HUD and result
/// overlay, the signed-in player, the duel's holder, and builders for the player's fighter and for an enemy
/// (a copy of a player, or a monster) whose figure's attack fires "Attack". Frames are an eighth of a second
/// unless a test asks otherwise, so the fight's timers land exactly.
/// </summary>
public abstract class ArenaWorld : Tests.combat.CombatWorld
{
    protected readonly PVPManager Arena;
    protected readonly PlayerStatus Player;

    protected ArenaWorld(string scene = ArenaScene.DuelScene) : base(scene)
    {
        SceneObject.DestroyNow(Manager.Owner);
        Runtime.ManualFrameTime = 0.125f;
        Player = new SceneObject("Player").AddBehaviour<PlayerStatus>(p => (p.isPlayer, p.characterName) = (true, "Hero"));
        Arena = new SceneObject("PVPManager").AddBehaviour<PVPManager>(m => m.map_camera = MainCamera.Transform);
        ArenaHudLayout.Build(Arena, boss: scene == ArenaScene.BossScene);
    }

    public override void Dispose()
    {
        PlayerStatus.instance = null;
        PVPStatic.instance = null;
        PVPManager.instance = null;
        BattleSides.arena = null;
        BossDungeon_window.saveDataToFight = null;
        SoulTower_Window.selectedSoulFloor = 1;
        SoulTower_Window.selectedSoulIndex = 0;
        CharacterInventory.inventorySlot = [.. Enumerable.Range(0, 60).Select(i => new Slot(i, SlotType.InventorySlot))];
        base.Dispose();
    }

    /// <summary>The holder of a duel's opponent, its copy named "Rival".</summary>
    protected PVPStatic Holder(Action<PlayerStatus>? stats = null)
    {
        var holder = PVPStatic.Ensure();
        holder.Status!.characterName = "Rival";
        stats?.Invoke(holder.Status);
        return holder;
    }

    /// <summary>A player-class unit on a status of its own (1,000 HP, no crits), with its caster; an inactive one
    /// waits for the fight's set-up.</summary>
    protected CharacterCombat Character(string name, Team team, float x, bool inactive = false)
    {
        var o = new SceneObject(name);
        o.Transform.Position = new Vector3(x, 0, 0);
        if (inactive) o.SetActive(false);
        o.AddBehaviour<PlayerStatus>(p => (p.isPlayer, p.maxHp, p.criChance, p.moveSpeed) = (false, 1000, 0, 2));
        o.AddBehaviour<BoxCollider2D>(b => (b.Size, b.Offset) = (new Vector2(0.8f, 1.6f), new Vector2(0, 0.8f)));
        var figure = new SceneObject("Figure");
        figure.SetParent(o, keepWorldPosition: false);
        figure.AddBehaviour<Animator>(a => a.Controller = Controller());
        figure.AddBehaviour<EventTriggerManager>();
        var unit = o.AddBehaviour<CharacterCombat>(c => (c.team, c.isCharacter) = (team, true));
        o.AddBehaviour<AutoSkillUsePVP>(c => c.isPlayer = team == Team.Team1);
        return unit;
    }

    /// <summary>The player's fighter at x 0, entry 0 of the player's side.</summary>
    protected CharacterCombat Fighter()
    {
        var fighter = Character("Fighter", Team.Team1, 0);
        Arena.team1_alife.Add(fighter);
        return fighter;
    }

    /// <summary>A monster enemy (a boss or a floor monster) at <paramref name="x"/>, entry 0 of the enemy side.</summary>
    protected CharacterCombat Monster(float x, Action<CharacterStatusBase>? stats = null)
    {
        var monster = Unit("Monster", Team.Team2, x, stats);
        Arena.team2_alife.Add(monster);
        return monster;
    }

    protected ArenaResult Result => Arena.endPvPObject!.GetBehaviour<ArenaResult>()!;

    /// <summary>Both the fighter and <paramref name="enemy"/> fall in the same frame.</summary>
    protected void BothFall(CharacterCombat fighter, CharacterCombat enemy)
    {
        fighter.characterStatus!._hp_p = 0;
        enemy.characterStatus!._hp_p = 0;
        Frames(1);
    }
}
