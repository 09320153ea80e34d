using System.Globalization;
using Game.player;
using Game.progression.quests;
using Game.shell.data;
using Game.shops;
using Platform.Cloud.Database;
using Platform.Core;
using Platform.Data;

namespace Game.shell.signin;

/// <summary>
/// How the data load copies the player's records into the models. The record's JSON is applied onto the
/// model (present keys replace fields, absent ones keep the defaults set just before); values outside the
/// serialised fields and the lists stored entry by entry are then read key by key. A snapshot of null is a
/// failed read: the reader returns false and the load tells the player. Nothing is written while reading.
/// </summary>
public static class RecordReaders
{
    static readonly string[] questLists =
    [
        QuestKeys.Fenlo, QuestKeys.Week, QuestKeys.Adventure, QuestKeys.ComboFenlo, QuestKeys.ComboWeek, QuestKeys.BattlePassWeek1,
        QuestKeys.BattlePassWeek2, QuestKeys.BattlePassWeek3, QuestKeys.BattlePassWeek4, QuestKeys.BattlePassFree, QuestKeys.BattlePassPaid,
    ];

    /// <summary>The status record; false for a failed read and for a record without keys (there is no character to load).</summary>
    public static bool ReadStatus(DataSnapshot? record, PlayerStatus p, out bool banned)
    {
        banned = false;
        if (record is not { HasChildren: true } || !RecordJson.TryOverwrite(record.GetRawJson()!, p)) return false;
        banned = record.Child(StatusKeys.IsBan).ReadsAsTrue;
        p.COIN = p.coin;
        p.GUILD_COIN = p.guildCoin;
        p.DIAMOND = p.diamond;
        p.ENERGY = p.energy;
        p.LEVEL = p.level;
        p.EXP = p.exp;
        p.PASSIVE_SKILL_POINT = p.passiveSkillPoint;
        p.POINT = p.point;
        p.GET_STR = p.STR;
        p.GET_AGI = p.AGI;
        p.GET_INT = p.INT;
        Array.Resize(ref p.passiveSkill, 80);

        ReadInt(record, StatusKeys.SoulAttack, v => p.s_attack = v);
        ReadInt(record, StatusKeys.SoulSpellPower, v => p.s_spellPower = v);
        ReadInt(record, StatusKeys.SoulAttackSpeed, v => p.s_attackSpeed = v);
        ReadInt(record, StatusKeys.SoulPenetration, v => p.s_penetration = v);
        ReadInt(record, StatusKeys.SoulMaxHp, v => p.s_maxHp = v);
        ReadInt(record, StatusKeys.SoulDefend, v => p.s_defend = v);
        ReadFloat(record, StatusKeys.SoulAccuracy, v => p.s_accuracy = v);
        ReadFloat(record, StatusKeys.SoulDodge, v => p.s_dodge = v);
        ReadFloat(record, StatusKeys.SoulCooldown, v => p.s_cooldown = v);
        ReadFloat(record, StatusKeys.SoulHpRegen, v => p.s_hpRegen = v);
        ReadFloat(record, StatusKeys.SoulExpBonus, v => p.s_expBonus = v);
        ReadFloat(record, StatusKeys.SoulGoldBonus, v => p.s_goldBonus = v);
        p.soul_tower_level = record.Child(StatusKeys.SoulTowerLevel) is { Exists: true } tower ? (int)tower.AsFloat(1) : 1;
        for (var i = 0; i < StatusKeys.SoulKinds.Count; i++)
            ReadInt(record, StatusKeys.SoulUsed + "/" + StatusKeys.SoulKinds[i], v => p.soul_used[i] = v);
        p.SyncPassiveSkill();
        return true;
    }

    /// <summary>The shop counters; a missing or empty record leaves the defaults. The limited counters are
    /// read entry by entry with their periods' starts (see <see cref="DiamondShopCounter.ReadStoredEntries"/>).</summary>
    public static bool ReadStore(DataSnapshot? record, DiamondShopCounter c)
    {
        c.ResetAll();
        if (record == null) return false;
        if (!record.HasChildren || !RecordJson.TryOverwrite(record.GetRawJson()!, c)) return true;
        c.SetupAfterLoad();
        c.ReadStoredEntries(record);
        return true;
    }

    /// <summary>The quest levels; a missing or empty record leaves the defaults.</summary>
    public static bool ReadQuest(DataSnapshot? record, QuestManager q)
    {
        q.ResetAll();
        if (record == null) return false;
        if (!record.HasChildren || !RecordJson.TryOverwrite(record.GetRawJson()!, q)) return true;
        q.SetupAfterLoad();
        foreach (var name in questLists)
            if (QuestList(q, name) is { } list) ReadEntries(record, name, list);
        return true;
    }

    static int[]? QuestList(QuestManager q, string name) => name switch
    {
        QuestKeys.Fenlo => q.lv_Fenlo,
        QuestKeys.Week => q.lv_Week,
        QuestKeys.Adventure => q.lv_Adventure,
        QuestKeys.ComboFenlo => q.lv_Combo_Fenlo,
        QuestKeys.ComboWeek => q.lv_Combo_Week,
        QuestKeys.BattlePassWeek1 => q.lv_battle_pass_week1,
        QuestKeys.BattlePassWeek2 => q.lv_battle_pass_week2,
        QuestKeys.BattlePassWeek3 => q.lv_battle_pass_week3,
        QuestKeys.BattlePassWeek4 => q.lv_battle_pass_week4,
        QuestKeys.BattlePassFree => q.lv_battle_pass_free,
        QuestKeys.BattlePassPaid => q.lv_battle_pass_paid,
        _ => null,
    };

    /// <summary>
    /// The counter record. An empty record (a player whose login code never landed) is not an error: the
    /// defaults stand and the load goes on, rather than waiting for keys that will not come.
    /// </summary>
    public static bool ReadCounter(DataSnapshot? record, GameCounter c)
    {
        c.ResetAll();
        if (record == null) return false;
        if (record.HasChildren && RecordJson.TryOverwrite(record.GetRawJson()!, c))
        {
            if (!record.HasChild(CounterKeys.LastResetDay)) c.last_reset_day = 0;
            ReadInt(record, CounterKeys.Rune150, v => c.rune150 = v);
            ReadInt(record, CounterKeys.Rune20, v => c.rune20 = v);
            ReadInt(record, CounterKeys.FishSr, v => c.fish_sr = v);
            ReadInt(record, CounterKeys.FishUr, v => c.fish_ur = v);
            ReadInt(record, CounterKeys.EventIntDay, v => c.event_int_d = v);
            ReadInt(record, CounterKeys.EventIntWeek, v => c.event_int_w = v);
            ReadInt(record, CounterKeys.EventIntMonth, v => c.event_int_m = v);
            ReadInt(record, CounterKeys.WorldBossKey, v => c.worldBoss_Key = v);
            if (record.Child(CounterKeys.WorldBossBestDamage) is { Exists: true } best) c.worldBoss_BestDamage = best.AsLong();
            if (record.Child(CounterKeys.WorldBossReward) is { Exists: true } reward) c.worldBoss_reward = reward.AsString() ?? "";
            if (record.Child(CounterKeys.WorldBossStartDay) is { Exists: true } start) c.worldBoss_startDay = start.AsLong();
        }
        else c.last_reset_day = 0;
        c.BP_LEVEL = c.battlePass_level;
        c.BP_EXP = c.battlePass_exp;
        c.SetupAfterLoad();
        c.last_random_code = Online_Login.RANDOMCODE;
        c.lastLogin = null;
        foreach (var name in GameCounter.ActivityCounterNames)
            if (c.GetActivityCounter(name) is { } list) ReadEntries(record, name, list);
        ReadEntries(record, CounterKeys.VipClaimed, c.vip_claimed);
        ReadEntries(record, CounterKeys.DayLoginClaim, c.day_login_claim);
        ReadEntries(record, CounterKeys.DailyBoss, c.daily_boss);
        return true;
    }

    /// <summary>
    /// A list stored entry by entry ("0", "1", ...): every entry that is not 0 sets the element of that index.
    /// Entries beyond the list's fixed length, or that are no number, are left out with a log line.
    /// </summary>
    static void ReadEntries(DataSnapshot record, string name, int[] target)
    {
        foreach (var entry in record.Child(name).Children)
        {
            if (!int.TryParse(entry.Key, NumberStyles.None, CultureInfo.InvariantCulture, out var index) || index >= target.Length
                || !TryInt(entry, out var value))
            {
                Log.Warning($"{name}/{entry.Key}: not an entry of the {target.Length} of the list; left out.");
                continue;
            }
            if (value != 0) target[index] = value;
        }
    }

    static void ReadInt(DataSnapshot record, string key, Action<int> set)
    {
        if (TryInt(record.Child(key), out var v)) set(v);
    }

    static void ReadFloat(DataSnapshot record, string key, Action<float> set)
    {
        if (record.Child(key) is { Exists: true } value) set(value.AsFloat());
    }

    /// <summary>A whole number, also from text; beyond the 32-bit range it is held at the nearest end, not lost.</summary>
    static bool TryInt(DataReader value, out int result)
    {
        var d = value.AsDouble(double.NaN);
        result = double.IsNaN(d) ? 0 : (int)Math.Clamp(Math.Truncate(d), int.MinValue, int.MaxValue);
        return !double.IsNaN(d);
    }
}
