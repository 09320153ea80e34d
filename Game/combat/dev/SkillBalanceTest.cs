using System.Globalization;
using Game.art.battle;
using Game.art.figures;
using Game.combat.skills;
using Game.player;
using Platform.Core;
using Platform.Engine;
using Platform.World2D;

namespace Game.combat.dev;

/// <summary>
/// A developer measure of a class's abilities: at each player level, the level of each ability that level
/// opens, the damage one cast deals, its cooldown and the damage a second, worked out with the battle's own
/// cast numbers (<see cref="SkillMath"/>) on the caster's stats. It runs when its object starts and writes a
/// line per ability to the log.
/// </summary>
public class SkillBalanceTest : Behaviour
{
    /// <summary>One ability at one player level.</summary>
    public readonly record struct Figure(int PlayerLevel, string Skill, int Level, long DamagePerCast, float Cooldown, double DamagePerSecond);

    /// <summary>The skill class: 0 Sword, 1 Mage, 2 Archer, 3 Knight.</summary>
    public int skillClass;

    public int[] playerLevels = [1, 175, PlayerStatus.MaxLevel];

    /// <summary>The caster whose stats the damage comes from; the player's when unset.</summary>
    public CharacterStatusBase? caster;

    public List<Figure> figures = [];

    protected override void OnStart()
    {
        if ((caster ?? PlayerStatus.instance) is not { } status || SkillStoreManager.instance is not { IsAlive: true } store) return;
        figures = Measure(store.ClassList(skillClass), status, playerLevels, BattleClips.Hero);
        foreach (var f in figures)
            Log.Info(string.Create(CultureInfo.InvariantCulture,
                $"Skill balance, {SkillClass.WeaponOf(skillClass)} at level {f.PlayerLevel}: {f.Skill} L{f.Level}, {f.DamagePerCast} a cast, {f.Cooldown:0.0} s, {f.DamagePerSecond:0} a second"));
    }

    /// <summary>The figures of every ability at every player level.</summary>
    public static List<Figure> Measure(IReadOnlyList<SkillData?> abilities, CharacterStatusBase status, IEnumerable<int> levels, AnimationController clips)
    {
        var result = new List<Figure>();
        foreach (var playerLevel in levels)
            foreach (var skill in abilities)
            {
                if (skill?.abilityActionDatas is not { } data) continue;
                // The ability's levels that this player level has opened, one after the other.
                var level = skill.requiredLevel.TakeWhile(need => need <= playerLevel).Count();
                if (data.Level(level) is not { } entry)
                {
                    result.Add(new Figure(playerLevel, skill.skillName, 0, 0, 0, 0));
                    continue;
                }
                long damage = 0;
                foreach (var action in entry.skillActions)
                    if (action.ActionType == SkillActionType.CreateOFA && SkillMath.TrySpellDamage(action, status, out var one))
                        damage += one * action.amount * Firings(clips, data.animationName, action.eventName);
                var cooldown = SkillMath.Cooldown(entry, status);
                result.Add(new Figure(playerLevel, skill.skillName, level, damage, cooldown, cooldown > 0 ? damage / (double)cooldown : damage));
            }
        return result;
    }

    /// <summary>How often a cast's animation fires a skill event.</summary>
    static int Firings(AnimationController clips, string state, string eventName)
    {
        var clip = clips.States.FirstOrDefault(s => s.Name == state)?.Clip;
        return clips.Clips.FirstOrDefault(c => c.Name == clip)?.Events.Count(e => e.Name == CharacterClips.CastEvent && e.Text == eventName) ?? 0;
    }
}
