/*
 * Turns the catalogue's records into the shared skill definitions that a store hands out. Fill
 * writes the four class lists first, then the passives, and links prerequisites last, once all the
 * passives exist. Active and Passive each convert one record, with Action and the library
 * supplying templates, clips and buffs. List positions carry meaning, since the player's saved
 * levels and slots refer to skills by index.
 */
using Game.art.icons;
using Game.combat.content;
using Platform.Core;

namespace Game.combat.skills;

/// <summary>
/// Makes the skill definitions of a run from the content's skill records: the abilities of each class with
/// their casting data (templates, buffs and sounds of the run), the passives with their level buffs and
/// prerequisites, and the icons of the skill art. A record left out keeps its place as an empty entry.
/// </summary>
public static class SkillBook
{
    /// <summary>
    /// The store must already be marked as filled, as EnsureFilled does before calling this:
    /// ClassList calls EnsureFilled itself and would otherwise start a nested fill.
    /// </summary>
    public static void Fill(SkillStoreManager store, CombatLibrary library)
    {
        var catalogue = library.Catalogue;
        for (var k = 0; k < SkillClass.Count; k++)
        {
            // This is the store's own list, not a copy, so it is emptied and refilled in place.
            var list = store.ClassList(k);
            list.Clear();
            list.AddRange(catalogue.skills[k].Select(r => r == null ? null : Active(r, library)));
        }
        store.passiveSkill = [.. catalogue.passives.Select(r => r == null ? null : Passive(r, library))];
        // A second pass lets a passive require one listed after it. The first passive of a
        // matching name wins; an unknown name leaves a null, which never satisfies
        // CheckSkillUnlock.
        for (var i = 0; i < catalogue.passives.Count; i++)
            if (catalogue.passives[i] is { } record && store.passiveSkill[i] is { } skill)
                skill.requestSkill = [.. record.requires.Select(name => store.passiveSkill.FirstOrDefault(p => p?.skillName == name))];
    }

    static SkillData Active(SkillRecord r, CombatLibrary library) => new()
    {
        skillIcon = Icon(r.icon, r.name),
        skillName = r.name,
        description = r.description,
        description_1 = r.detail,
        skillLayer = r.tier,
        requiredLevel = [.. r.requiredLevel],
        maxLevel = r.levels.Count,
        paymentSkill = [.. r.price],
        detailValueList1 = r.details.Count > 0 ? [.. r.details[0]] : [],
        detailValueList2 = r.details.Count > 1 ? [.. r.details[1]] : [],
        detailValueList3 = r.details.Count > 2 ? [.. r.details[2]] : [],
        abilityActionDatas = new AbilityActionData
        {
            name = r.name,
            animationName = r.state,
            PVP_SkillRange = r.range,
            skillLevelList = [.. r.levels.Select(l => new SkillLevel { coolDown = l.cooldown, skillActions = [.. l.actions.Select(a => Action(a, library))] })],
        },
    };

    /// <summary>
    /// An empty key means no object, sound or buff and skips the lookup. The status index is
    /// clamped because IndexOf gives -1 for an unlisted name: "GetAttack" gives 3, an unknown name
    /// 0. Damage is read by the name, not this index.
    /// </summary>
    static SkillAction Action(SkillActionRecord a, CombatLibrary library) => new()
    {
        eventName = a.eventName,
        actionTypeIndex = a.type,
        obj = a.obj.Length > 0 ? library.Template(a.obj) : null,
        spawn_path = a.spawn,
        isPlayAudio = a.playSound,
        audio = a.sound.Length > 0 ? library.Clip(a.sound) : null,
        buff = a.buff.Length > 0 ? library.Buff(a.buff) : null,
        buffTargetIndex = a.target,
        actionTimeIndex = a.amount > 1 ? 1 : 0,
        amount = a.amount,
        frequency = a.frequency,
        modifly_value = a.multiplier,
        modifly_status = a.stat,
        modifly_status_index = Math.Max(0, Array.IndexOf(StatusOption.option, a.stat)),
    };

    /// <summary>
    /// The highest level equals the number of buffs, as level n uses the buff at n - 1.
    /// </summary>
    static SkillData Passive(PassiveRecord r, CombatLibrary library) => new()
    {
        skillIcon = Icon(r.icon, r.name),
        skillName = r.name,
        description = r.description,
        skillLayer = r.tier,
        skillLayerSubset = r.branch,
        pointRequest = r.points,
        requiredLevel = [.. r.requiredLevel],
        maxLevel = r.buffs.Count,
        buffList = [.. r.buffs.Select(library.Buff)],
    };

    static Platform.Rendering.Sprite? Icon(string key, string skill)
    {
        var icon = SkillArt.Icon(key);
        if (icon == null) Log.Warning($"Skills: the skill \"{skill}\" shows the icon \"{key}\", which the skill art does not have.");
        return icon;
    }
}
