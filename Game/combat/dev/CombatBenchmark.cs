using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Game.combat.buffs;
using Game.combat.content;
using Game.combat.units;
using Platform.Core;
using Platform.Engine;

namespace Game.combat.dev;

/// <summary>
/// The benchmark fight: one hero against 50 monsters, each unit carrying 20 buffs (beside its own) that fire
/// on every kind of event and period, everyone too tough to fall, so the fight runs in a steady state. In the window it
/// reports the frame rate (and the garbage made per frame) between its 3rd and 13th second.
/// </summary>
public class CombatBenchmark : Behaviour
{
    public const int Monsters = 50;
    public const int BuffsPerUnit = 20;

    public bool reportFrameRate;

    readonly Stopwatch clock = new();
    long framesAtStart;
    long bytesAtStart;
    bool measuring;
    bool reported;

    public CharacterCombat? Hero { get; private set; }
    public List<CharacterCombat> Enemies { get; } = [];

    protected override void OnStart()
    {
        (Hero, var enemies) = Populate();
        Enemies.AddRange(enemies);
        StartRoutine(Arm());
        // The window draws as fast as it can, so the frame rate measures the fight and not the display.
        if (reportFrameRate) Clock.TargetFrameRate = 0;
    }

    System.Collections.IEnumerator Arm()
    {
        yield return null;
        foreach (var unit in Enemies.Prepend(Hero!)) GiveBuffs(unit);
    }

    /// <summary>The fighters: a sword hero at 0 and the monsters of the desert spread in front of it.</summary>
    public static (CharacterCombat Hero, List<CharacterCombat> Enemies) Populate()
    {
        var library = CombatContent.Library;
        var hero = UnitFactory.Spawn(library, "Sword Hero", Team.Team1, Vector3.Zero)!;
        var s = hero.characterStatus ?? hero.GetBehaviour<Game.player.CharacterStatusBase>()!;
        (s.i_maxHp, s.i_hpRegen) = (2_000_000_000, 5000);
        // Nobody is pushed out of reach: every unit keeps fighting.
        hero.CanKnockBack = false;
        var kinds = new[] { "Desert Slime", "Desert Beast", "Desert Golem", "Desert Spirit" };
        var enemies = new List<CharacterCombat>();
        for (var i = 0; i < Monsters; i++)
        {
            var enemy = UnitFactory.Spawn(library, kinds[i % kinds.Length], Team.Team2, new Vector3(1.5f + i * 0.25f, 0, 0))!;
            var e = enemy.GetBehaviour<Game.player.CharacterStatusBase>()!;
            (e.maxHp, e.__max_HP_Multiple, e.attack) = (2_000_000_000, 5, 200);
            enemy.CanKnockBack = false;
            enemies.Add(enemy);
        }
        return (hero, enemies);
    }

    /// <summary>Twenty buffs on a unit: stat changes that stay, changes that replace themselves at every
    /// firing, and reactions to every combat event and to the clock.</summary>
    public static void GiveBuffs(CharacterCombat unit)
    {
        if (unit.characterStatus is not { } s) return;
        foreach (var b in Templates()) s.AddBuff(b, s, setTrigger: true);
    }

    static Buff[]? templates;
    static GameRuntime? templatesRun;

    static Buff[] Templates()
    {
        if (templates != null && ReferenceEquals(templatesRun, GameRuntime.Current)) return templates;
        templatesRun = GameRuntime.Current;
        static BuffAction Stat(BuffActionParameter p, int v, int op = 0) => new() { parametor = p, value = v, operation = op };
        static Buff Make(int i, Buff_Trigger_Type trigger, params BuffAction[] actions)
        {
            // Working buffs without an icon of their own: the row over a unit shows the content's buffs.
            var b = SceneObject.CreateTemplate("Bench " + i).AddBehaviour<Buff>(b => (b.trigger, b.trigger_time, b.showIcon) = (trigger, 1 + i % 3, false));
            b.buffActions = [.. actions];
            return b;
        }
        var hp = new BuffAction { parametor = BuffActionParameter.hp, parametorType = BuffActionParamatorType.PercentOfOwnerStatus, percentOf = BuffActionPercentOf.PercentOfMakingDamage, value = 1 };
        templates =
        [
            Make(0, Buff_Trigger_Type.onBuffInit, Stat(BuffActionParameter.attack, 1)),
            Make(1, Buff_Trigger_Type.onBuffInit, Stat(BuffActionParameter.defend, 1)),
            Make(2, Buff_Trigger_Type.onBuffInit, Stat(BuffActionParameter.hpRegen, 1)),
            Make(3, Buff_Trigger_Type.onBuffInit, Stat(BuffActionParameter.criChance, 1)),
            Make(4, Buff_Trigger_Type.onBuffInit, Stat(BuffActionParameter.criDamage, 1)),
            Make(5, Buff_Trigger_Type.Every_Seconds, Stat(BuffActionParameter.hp, 1)),
            Make(6, Buff_Trigger_Type.Every_Seconds, Stat(BuffActionParameter.attack, 1, 2)),
            Make(7, Buff_Trigger_Type.Every_Seconds, Stat(BuffActionParameter.spellPower, 2, 2), Stat(BuffActionParameter.cooldown, 1, 2)),
            Make(8, Buff_Trigger_Type.OnHit, Stat(BuffActionParameter.criDamage, 1, 2)),
            Make(9, Buff_Trigger_Type.OnTakeHit, Stat(BuffActionParameter.defend, 1, 2)),
            Make(10, Buff_Trigger_Type.BeforeAttack, Stat(BuffActionParameter.damageOutput, 1)),
            Make(11, Buff_Trigger_Type.BeforeGetDamage, Stat(BuffActionParameter.damageInput, 1, 1)),
            Make(12, Buff_Trigger_Type.AfterAttack, hp),
            Make(13, Buff_Trigger_Type.AfterGetDamage, Stat(BuffActionParameter.dodge, 1, 2)),
            Make(14, Buff_Trigger_Type.onCritical, Stat(BuffActionParameter.attackSpeed, 1, 2)),
            Make(15, Buff_Trigger_Type.onDodge, Stat(BuffActionParameter.moveSpeed, 0, 2)),
            Make(16, Buff_Trigger_Type.onAttackMiss, Stat(BuffActionParameter.attackRange, 0, 2)),
            Make(17, Buff_Trigger_Type.OnHit, new BuffAction { buffActionType = BuffActionType.ChangeColor, color = Platform.Rendering.Color.Hex("#FFE8E8") }),
            Make(18, Buff_Trigger_Type.Every_Seconds, Stat(BuffActionParameter.shield, 1, 2)),
            Make(19, Buff_Trigger_Type.OnTakeHit, Stat(BuffActionParameter.ccResistance, 0, 2)),
        ];
        templates[19].condition = Buff_Condition.Percent;
        templates[19].condition_percent = 50;
        return templates;
    }

    protected override void OnUpdate()
    {
        if (!reportFrameRate || reported) return;
        var t = Clock.RealtimeSinceStartup;
        if (!measuring && t >= 3)
        {
            measuring = true;
            framesAtStart = Clock.FrameCount;
            bytesAtStart = GC.GetAllocatedBytesForCurrentThread();
            clock.Restart();
        }
        if (!measuring || clock.Elapsed.TotalSeconds < 10) return;
        reported = true;
        var frames = Clock.FrameCount - framesAtStart;
        var bytes = GC.GetAllocatedBytesForCurrentThread() - bytesAtStart;
        Log.Info(string.Create(CultureInfo.InvariantCulture,
            $"Combat benchmark: {frames / clock.Elapsed.TotalSeconds:F1} frames per second, {bytes / (double)frames:F0} bytes made per frame, over {frames} frames."));
    }
}
