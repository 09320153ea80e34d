using System.Globalization;
using Game.items;
using Game.lobby.figures;
using Game.player;
using Game.shell.data;
using Platform.Cloud.Database;

namespace Game.battle_modes.pvp;

/// <summary>
/// Another player as a duel fights them: their public look (name, level, class, face and hair, and what they
/// wear, as every figure reads it) and the further public keys of their "status" that a fight needs
/// (attributes, the soul bonuses that change a fight, slotted abilities and their levels). The record is the
/// other player's to write, so every field is checked as it is read: numbers outside their range give the
/// defaults or are brought into range. What is read goes into the duel's copy and nowhere else.
/// </summary>
public sealed class OpponentRecord
{
    public const int SkillSlots = 4;
    public const int SkillsPerClass = 9;

    // Well beyond anything play reaches, and far inside what the stat formulas can add up without wrapping.
    const int MaxAttribute = 1_000_000;
    const int MaxWholeBonus = 100_000_000;
    const float MaxDecimalBonus = 1_000_000f;
    const int MaxSkillLevel = 100;

    /// <summary>The name, level, class, face, hair and worn items.</summary>
    public PublicLook look = new();

    public int STR = 1, AGI = 1, INT = 1;
    public int s_attack, s_spellPower, s_attackSpeed, s_penetration, s_maxHp, s_defend;
    public float s_accuracy, s_dodge, s_cooldown, s_hpRegen;
    public readonly int[][] UseSlot_Skill = [.. Enumerable.Range(0, 4).Select(_ => Enumerable.Repeat(-1, SkillSlots).ToArray())];
    public readonly int[][] abilitySkillLevel = [.. Enumerable.Range(0, 4).Select(_ => new int[SkillsPerClass])];

    /// <summary>The record had a character (a name in its "status").</summary>
    public bool hasStatus => look.characterName.Length > 0;

    /// <summary>
    /// Reads a player on a game server, key by key. Faults with the database's error when a read fails (the
    /// rules refuse one, the server cannot be reached); a player without a record reads as one without a status.
    /// </summary>
    public static async Task<OpponentRecord> ReadAsync(DatabaseClient database, string server, string uid)
    {
        var look = PublicLook.ReadAsync(database, server, uid);
        var keys = DatabasePaths.DuelStatus.Select(k => database.Reference(DatabasePaths.PublicStatusKey(server, uid, k)).GetValueAsync()).ToList();
        var values = await Task.WhenAll(keys).ConfigureAwait(false);
        var r = FromStats(DatabasePaths.DuelStatus.Zip(values).ToDictionary(p => p.First, p => p.Second));
        r.look = await look.ConfigureAwait(false);
        return r;
    }

    /// <summary>The record from what was read: the public status keys by name and the "item" record.</summary>
    public static OpponentRecord From(IReadOnlyDictionary<string, DataSnapshot> status, DataSnapshot item, ItemPoolManager? catalogue)
    {
        var r = FromStats(status);
        r.look = PublicLook.From(status, item, catalogue);
        return r;
    }

    static OpponentRecord FromStats(IReadOnlyDictionary<string, DataSnapshot> status)
    {
        var r = new OpponentRecord();
        DataSnapshot? Key(string k) => status.TryGetValue(k, out var s) && s.Exists ? s : null;
        int Whole(string k, int fallback, int min, int max) => Key(k) is { } v ? Math.Clamp(v.AsInt(fallback), min, max) : fallback;
        float Decimal(string k) => Key(k)?.AsFloat() is { } v && float.IsFinite(v) ? Math.Clamp(v, 0, MaxDecimalBonus) : 0;

        r.STR = Whole(StatusKeys.STR, 1, 0, MaxAttribute);
        r.AGI = Whole(StatusKeys.AGI, 1, 0, MaxAttribute);
        r.INT = Whole(StatusKeys.INT, 1, 0, MaxAttribute);
        r.s_attack = Whole(StatusKeys.SoulAttack, 0, 0, MaxWholeBonus);
        r.s_spellPower = Whole(StatusKeys.SoulSpellPower, 0, 0, MaxWholeBonus);
        r.s_attackSpeed = Whole(StatusKeys.SoulAttackSpeed, 0, 0, MaxWholeBonus);
        r.s_penetration = Whole(StatusKeys.SoulPenetration, 0, 0, MaxWholeBonus);
        r.s_maxHp = Whole(StatusKeys.SoulMaxHp, 0, 0, MaxWholeBonus);
        r.s_defend = Whole(StatusKeys.SoulDefend, 0, 0, MaxWholeBonus);
        r.s_accuracy = Decimal(StatusKeys.SoulAccuracy);
        r.s_dodge = Decimal(StatusKeys.SoulDodge);
        r.s_cooldown = Decimal(StatusKeys.SoulCooldown);
        r.s_hpRegen = Decimal(StatusKeys.SoulHpRegen);
        for (var k = 0; k < 4; k++)
        {
            Entries(Key(StatusKeys.UseSlotSkill(k)), r.UseSlot_Skill[k], v => Math.Clamp(v, -1, SkillsPerClass - 1));
            Entries(Key(StatusKeys.AbilitySkillLevel(k)), r.abilitySkillLevel[k], v => Math.Clamp(v, 0, MaxSkillLevel));
        }
        return r;
    }

    /// <summary>Puts the record on the duel's copy of the player, and nothing else of it; the copy is never the
    /// signed-in player's status.</summary>
    public void CopyTo(PlayerStatus copy)
    {
        look.CopyLookTo(copy);
        copy.STR = copy.GET_STR = STR;
        copy.AGI = copy.GET_AGI = AGI;
        copy.INT = copy.GET_INT = INT;
        copy.s_attack = s_attack;
        copy.s_spellPower = s_spellPower;
        copy.s_attackSpeed = s_attackSpeed;
        copy.s_penetration = s_penetration;
        copy.s_maxHp = s_maxHp;
        copy.s_defend = s_defend;
        copy.s_accuracy = s_accuracy;
        copy.s_dodge = s_dodge;
        copy.s_cooldown = s_cooldown;
        copy.s_hpRegen = s_hpRegen;
        copy.UseSlot_Skill_0 = [.. UseSlot_Skill[0]];
        copy.UseSlot_Skill_1 = [.. UseSlot_Skill[1]];
        copy.UseSlot_Skill_2 = [.. UseSlot_Skill[2]];
        copy.UseSlot_Skill_3 = [.. UseSlot_Skill[3]];
        copy.abilitySkillLevel_0 = [.. abilitySkillLevel[0]];
        copy.abilitySkillLevel_1 = [.. abilitySkillLevel[1]];
        copy.abilitySkillLevel_2 = [.. abilitySkillLevel[2]];
        copy.abilitySkillLevel_3 = [.. abilitySkillLevel[3]];
    }

    /// <summary>A stored array's entries by index; entries outside the array and values that are not whole numbers are passed over.</summary>
    static void Entries(DataSnapshot? list, int[] into, Func<int, int> check)
    {
        if (list == null) return;
        foreach (var entry in list.Children)
            if (int.TryParse(entry.Key, NumberStyles.None, CultureInfo.InvariantCulture, out var i) && i < into.Length)
                into[i] = check(entry.AsInt(into[i]));
    }
}
