using System.Globalization;

namespace Game.shell.data;

/// <summary>
/// The keys of a player's "status" record (<see cref="DatabasePaths.Status"/>) that the game reads or writes
/// by name in more than one place, or builds paths from, with their stored spellings. The record itself is
/// keyed by the fields of its model; these are the names those fields store under.
/// </summary>
public static class StatusKeys
{
    // ---- what other players may read: figures, profiles and duels ----

    public const string CharacterName = "characterName";
    public const string Level = "level";
    public const string ClassPlayer = "classPlayer";
    public const string FaceIndex = "face_index";
    public const string HairIndex = "hair_index";
    public const string HairColor = "hair_color";

    /// <summary>The portrait: n ≥ 0 the built-in icon n, -1 the player's uploaded picture. Other players
    /// read it for the conversation rows, the profile and the rankings.</summary>
    public const string Avatar = "avatar";

    public const string STR = "STR";
    public const string AGI = "AGI";
    public const string INT = "INT";

    // ---- the soul bonuses ----

    public const string SoulAttack = "s_attack";
    public const string SoulSpellPower = "s_spellPower";
    public const string SoulAttackSpeed = "s_attackSpeed";
    public const string SoulPenetration = "s_penetration";
    public const string SoulAccuracy = "s_accuracy";
    public const string SoulMaxHp = "s_maxHp";
    public const string SoulDefend = "s_defend";
    public const string SoulDodge = "s_dodge";
    public const string SoulCooldown = "s_cooldown";
    public const string SoulHpRegen = "s_hpRegen";
    public const string SoulExpBonus = "s_expBonus";
    public const string SoulGoldBonus = "s_goldBonus";

    /// <summary>The souls spent of each kind, keyed below it by <see cref="SoulKinds"/>.</summary>
    public const string SoulUsed = "soul_used";

    /// <summary>The nine soul kinds in their stored order: red, yellow and white, three grades each.</summary>
    public static readonly IReadOnlyList<string> SoulKinds = ["r1", "r2", "r3", "y1", "y2", "y3", "w1", "w2", "w3"];

    public const string SoulTowerLevel = "soul_tower_level";

    // ---- levelling and currencies ----

    public const string Exp = "exp";
    public const string Point = "point";
    public const string PassiveSkillPoint = "passiveSkillPoint";

    /// <summary>The passive levels, keyed below it by passive index.</summary>
    public const string PassiveSkill = "passiveSkill";

    /// <summary>The player's tier in each NPC shop, stored entry by entry ("tiersLevel/0" is the weapon shop's).</summary>
    public const string TiersLevel = "tiersLevel";
    public const string Coin = "coin";
    public const string Diamond = "diamond";
    public const string Energy = "energy";

    /// <summary>Set by moderation outside the game; a banned player writes nothing.</summary>
    public const string IsBan = "isBan";

    /// <summary>Set by game masters only; a chat message's GM mark is stamped from it.</summary>
    public const string IsGM = "isGM";

    /// <summary>The guild the player belongs to, by its id and its name (empty for none).</summary>
    public const string GuildID = "guildID";
    public const string GuildName = "guildName";

    /// <summary>The levels of one class's abilities (class 0 to 3).</summary>
    public static string AbilitySkillLevel(int weaponClass) => "abilitySkillLevel_" + weaponClass.ToString(CultureInfo.InvariantCulture);

    /// <summary>The four slotted abilities of one class (class 0 to 3).</summary>
    public static string UseSlotSkill(int weaponClass) => "UseSlot_Skill_" + weaponClass.ToString(CultureInfo.InvariantCulture);

    /// <summary>The personal guild coin: raised only by the guild's server operations, spent in the guild shop.</summary>
    public const string GuildCoin = "guildCoin";

    /// <summary>The adventure's progress: the biome and the chapter reached.</summary>
    public const string IndexCurrentBiome = "index_current_Biome";
    public const string IndexCurrentChapter = "index_current_Chapter";
}
