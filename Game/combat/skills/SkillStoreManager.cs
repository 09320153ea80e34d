using System.Collections;
using Game.combat.buffs;
using Game.combat.content;
using Game.player;
using Platform.Core;
using Platform.Engine;

namespace Game.combat.skills;

/// <summary>
/// The skills of the running game: the passives of all classes (index i matching entry i of the player's
/// passive levels) and the active abilities of the four skill classes. It mirrors the player's passive
/// levels into the definitions and puts the passives' buffs on the player. Made once per run with the
/// player's models; a later copy gives way.
/// </summary>
public class SkillStoreManager : Behaviour
{
    public static SkillStoreManager? instance;

    public List<SkillData?> passiveSkill = [];
    public List<SkillData?> class0 = [];
    public List<SkillData?> class1 = [];
    public List<SkillData?> class2 = [];
    public List<SkillData?> class3 = [];

    /// <summary>Whether an empty store takes its definitions from the content when it is made.</summary>
    public bool fromContent = true;

    /// <summary>Whether the content's definitions come a moment after the store is made (once the first screen
    /// has shown) rather than at once: the sign-in road makes the store with the player's models, and its first
    /// screen need not wait for the skills' content, art and sounds. Asking the store for its skills before
    /// then fills it at once.</summary>
    public bool fillLater;

    /// <summary>How long after it is made a store that fills later waits (real seconds): past the first
    /// screen's opening animation.</summary>
    const float FillDelay = 0.5f;

    bool filled;

    // The buffs this store put on the player, so that putting the passives on again takes off only these.
    readonly List<Buff> granted = [];

    /// <summary>The passives of every class, filled first if they have not come yet.</summary>
    public List<SkillData?> Passives
    {
        get
        {
            EnsureFilled();
            return passiveSkill;
        }
    }

    /// <summary>The active abilities of skill class k (0 Sword, 1 Mage, 2 Archer, 3 Knight); empty for any other.</summary>
    public List<SkillData?> ClassList(int k)
    {
        EnsureFilled();
        return ClassOf(k);
    }

    List<SkillData?> ClassOf(int k) => k switch
    {
        0 => class0,
        1 => class1,
        2 => class2,
        3 => class3,
        _ => [],
    };

    protected override void OnCreate()
    {
        if (!Singleton.FirstWins(ref instance, this)) return;
        if (fillLater) StartRoutine(FillSoon());
        else EnsureFilled();
    }

    protected override void OnStart() => Load_PassiveSkill_lv_from_PlayerStatus();

    /// <summary>Takes the content's definitions now if they have not come yet.</summary>
    public void EnsureFilled()
    {
        if (filled) return;
        filled = true;
        if (fromContent && passiveSkill.Count == 0 && class0.Count + class1.Count + class2.Count + class3.Count == 0)
            SkillBook.Fill(this, CombatContent.Library);
        foreach (var skill in passiveSkill)
            if (skill != null) skill.levelSkill = 0;
        PlayerStatus.instance?.SyncPassiveSkill();
    }

    IEnumerator FillSoon()
    {
        yield return Wait.RealSeconds(FillDelay);
        if (filled) yield break;
        EnsureFilled();
        Load_PassiveSkill_lv_from_PlayerStatus();
    }

    protected override void OnDestroyed()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }

    /// <summary>Copies the player's passive levels into the definitions; a missing definition is reported.</summary>
    public void Load_PassiveSkill_lv_from_PlayerStatus()
    {
        var levels = PlayerStatus.instance?.passiveSkill ?? [];
        for (var i = 0; i < passiveSkill.Count; i++)
        {
            if (passiveSkill[i] is { } skill) skill.levelSkill = SkillClass.At(levels, i);
            else Log.Warning("SkillStoreManager : [" + i + "] ไม่ได้ใส่ข้อมูล");
        }
    }

    /// <summary>
    /// Puts the passives' buffs on the player again from the current levels: the buffs this store put on
    /// before come off (only those: a stun or a debuff the player carries stays), then each passive above level
    /// 0 gives the buff of its level, and the new buffs are armed on the player.
    /// </summary>
    public virtual void UpdateAndResetPassiveSkill()
    {
        if (PlayerStatus.instance is not { } player) return;
        EnsureFilled();
        foreach (var buff in granted)
            if (buff.IsAlive && player.buffList.Contains(buff)) player.RemoveBuff(buff);
        granted.Clear();
        var kept = new List<Buff>();
        for (var i = 0; i < passiveSkill.Count; i++)
        {
            if (passiveSkill[i] is not { } skill) continue;
            var level = SkillClass.At(player.passiveSkill, i);
            skill.levelSkill = level;
            if (skill.buffList.Count == 0)
            {
                Log.Warning("ใส่ buff ด้วย");
                continue;
            }
            if (level <= 0) continue;
            if (skill.buffList.Count < level)
            {
                Log.Warning(skill.skillName + " : ไม่มี Buff Level " + level + " ใส่ด้วย");
                continue;
            }
            if (player.AddBuff(skill.buffList[level - 1], player, setTrigger: false) is { } made) kept.Add(made);
        }
        foreach (var buff in kept) buff.SetTrigger(player);
        granted.AddRange(kept);
    }
}
