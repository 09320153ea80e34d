using System.Reflection;
using Game.combat.skills;
using Game.combat.units;
using Game.items;
using Game.progression.tutorial;
using Game.shell.data;
using Game.shell.dev;
using Game.shell.language;
using Game.shell.signin;
using Game.shell.ui;
using Platform.Core;
using Platform.Data;
using Platform.Engine;

namespace Game.player;

/// <summary>
/// The signed-in player's data: name, looks, level and EXP, currencies, attributes, skills, shop tiers and
/// the map position, with the player's own stat formulas. Its public stored fields are the keys of the
/// user's "status" record; after creation every change is saved key by key.
/// </summary>
public class PlayerStatus : CharacterStatusBase, IItemWearer
{
    public const int MaxLevel = 350;

    public static PlayerStatus? instance;

    /// <summary>The battle speed-up switch shared by all scenes.</summary>
    public static bool multipleSpeed;

    public bool forceResetPassiveSkill;
    public bool isPlayer;
    public bool isBan;
    public string characterName = "";
    [NonSerialized]
    public int level_p = 1;
    public int level = 1;
    public WeaponClass classPlayer;
    public float speed = 1;
    public int face_index;
    public int hair_index;
    public string hair_color = "#393939";
    public long coin;
    public int diamond;
    public int energy = 20;
    [NonSerialized]
    public long coin_p;
    [NonSerialized]
    public int diamond_p;
    [NonSerialized]
    public int energy_p = 20;
    public int avatar;
    public bool avatarUpload;
    public bool isGM;
    public string guildID = "";
    public string guildName = "";
    public int guildCoin;
    [NonSerialized]
    public int guildCoin_p;
    public int bonusRecoveryEnergy;
    public int STR = 1;
    public int AGI = 1;
    public int INT = 1;
    [NonSerialized]
    public int STR_p = 1;
    [NonSerialized]
    public int AGI_p = 1;
    [NonSerialized]
    public int INT_p = 1;
    [NonSerialized]
    public int i_STR;
    [NonSerialized]
    public int i_AGI;
    [NonSerialized]
    public int i_INT;
    [NonSerialized]
    public long EXP_p = 1;
    public long exp;
    public int passiveSkillPoint = 2;
    [NonSerialized]
    public int _passiveSkillPoint = 2;
    public int point = 10;
    [NonSerialized]
    public int point_p;
    public int index_current_Continent;
    public int index_current_Biome;
    public int index_current_Chapter;
    public int[] abilitySkillLevel_0 = [];
    public int[] abilitySkillLevel_1 = [];
    public int[] abilitySkillLevel_2 = [];
    public int[] abilitySkillLevel_3 = [];
    public int[] UseSlot_Skill_0 = [];
    public int[] UseSlot_Skill_1 = [];
    public int[] UseSlot_Skill_2 = [];
    public int[] UseSlot_Skill_3 = [];
    public int[] tiersLevel = [];
    public int[] passiveSkill = [];

    // ---- working values ----

    // The working values that only pass their field through; the callers save them.
    public ref int LEVEL => ref level_p;
    public ref int GET_STR => ref STR_p;
    public ref int GET_AGI => ref AGI_p;
    public ref int GET_INT => ref INT_p;
    public ref long EXP => ref EXP_p;
    public ref int PASSIVE_SKILL_POINT => ref _passiveSkillPoint;
    public ref int POINT => ref point_p;

    // The currencies show their change on the currency bar and save themselves.
    public long COIN
    {
        get => coin_p;
        set
        {
            Currency_Hud.instance?.CoinChange(value - coin_p);
            coin_p = value;
            SaveValueToDatabase(StatusKeys.Coin, value, waitLoaded: true);
        }
    }

    public int DIAMOND
    {
        get => diamond_p;
        set
        {
            Currency_Hud.instance?.DiamondChange((long)value - diamond_p);
            diamond_p = value;
            SaveValueToDatabase(StatusKeys.Diamond, value, waitLoaded: true);
        }
    }

    public int ENERGY
    {
        get => energy_p;
        set
        {
            Currency_Hud.instance?.EnergyChange(value - energy_p);
            energy_p = value;
            SaveValueToDatabase(StatusKeys.Energy, value, waitLoaded: true);
        }
    }

    public int GUILD_COIN
    {
        get => guildCoin_p;
        set
        {
            guildCoin_p = value;
            SaveValueToDatabase(StatusKeys.GuildCoin, value, waitLoaded: true);
        }
    }

    /// <summary>
    /// Takes over currency values that an atomic change of several records has already written: the bar
    /// shows the difference and nothing is written again.
    /// </summary>
    public void AdoptCurrencies(long? coinValue, int? diamondValue)
    {
        if (coinValue is { } c)
        {
            Currency_Hud.instance?.CoinChange(c - coin_p);
            coin_p = c;
        }
        if (diamondValue is { } d)
        {
            Currency_Hud.instance?.DiamondChange((long)d - diamond_p);
            diamond_p = d;
        }
    }

    public int GetLevel() => LEVEL;
    public long GetEXP() => EXP;
    public long GetCoin() => COIN;
    public int GetDiamond() => DIAMOND;
    public int GetEnergy() => ENERGY;
    public int GetPoint() => POINT;
    public int GetSTR() => GET_STR + i_STR;
    public int GetAGI() => GET_AGI + i_AGI;
    public int GetINT() => GET_INT + i_INT;
    public string GetCharacterName() => characterName;

    // ---- creation ----

    protected override void OnCreate()
    {
        Clock.TargetFrameRate = 60;
        if (isPlayer && !Singleton.FirstWins(ref instance, this)) return;
        _hp_p = GetMaxHp();
        passiveSkill = new int[80];
        tiersLevel = new int[4];
        if (Scenes.ActiveSceneName != "6_PVP") NewSkillArrays();
    }

    protected override void OnDestroyed()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }

    void NewSkillArrays()
    {
        UseSlot_Skill_0 = [-1, -1, -1, -1];
        UseSlot_Skill_1 = [-1, -1, -1, -1];
        UseSlot_Skill_2 = [-1, -1, -1, -1];
        UseSlot_Skill_3 = [-1, -1, -1, -1];
        abilitySkillLevel_0 = new int[9];
        abilitySkillLevel_1 = new int[9];
        abilitySkillLevel_2 = new int[9];
        abilitySkillLevel_3 = new int[9];
    }

    // ---- stat formulas ----

    static bool TutorialHoldsHp => T_Static.isShowing && T_Static.index != T_Static.TUTORIAL_CRAFT_ITEM_1;

    public override long GetMaxHp()
    {
        if (TutorialHoldsHp) return 100;
        long b = i_maxHp + 100;
        var p = MathF.Floor(GetSTR() / 2f) + i_p_maxHp + p_maxHp;
        return Math.Max(0, WithPercent(b, p) + c_maxHp + s_maxHp);
    }

    public override float GetHpRegen()
    {
        if (TutorialHoldsHp) return 0;
        var r = hpRegen + i_hpRegen;
        var p = MathF.Truncate(GetINT() / 4f) + i_p_hpRegen + p_hpRegen;
        return WithPercent(r, p) + c_hpRegen + s_hpRegen;
    }

    public override long GetAttack()
    {
        long b = i_attack + 5;
        var p = MathF.Floor(GetSTR() / 2f) + i_p_attack + p_attack;
        return Math.Max(0, WithPercent(b, p) + c_attack + s_attack);
    }

    public override int GetSpellPower()
    {
        long b = spellPower + i_spellPower;
        var p = MathF.Floor(GetINT() / 2f) + i_p_spellPower + p_spellPower;
        return (int)(WithPercent(b, p) + c_spellPower + s_spellPower);
    }

    public override int GetDefend()
    {
        long d = i_defend;
        var p = MathF.Truncate(GetSTR() / 4f + GetAGI() / 4f) + i_p_defend + p_defend;
        return (int)Math.Max(0, WithPercent(d, p) + c_defend + s_defend);
    }

    public override int GetAttackSpeed() =>
        Math.Max(0, attackSpeed + c_attackSpeed + i_attackSpeed + (int)MathF.Floor(GetAGI() * 0.5f) + s_attackSpeed);

    public override float GetDodge() => MathF.Max(0, dodge + c_dodge + i_dodge + GetAGI() / 20f + s_dodge);

    public override float GetCooldown() => MathF.Min(80f, cooldown + c_cooldown + i_cooldown + GetINT() / 20f + s_cooldown);

    public override float GetCC_Resistance() => MathF.Min(0.9f, ccResistance + c_ccResistance + i_ccResistance);

    public override long GetCharacterPower()
    {
        long a = GetAttack();
        long d = GetDefend();
        long s = GetSpellPower();
        long h = GetMaxHp();
        float attackSpeedValue = GetAttackSpeed();
        var regen = GetHpRegen();
        var dodgeValue = GetDodge();
        var cd = GetCooldown();
        var cc = MathF.Max(0, criChance + c_criChance + i_criChance);
        var cr = criDamage + c_criDamage + i_criDamage;

        var t = a + d + s;
        t += (long)MathF.Ceiling(h / 20f);
        t += (long)MathF.Ceiling(attackSpeedValue / 100f * a);
        t += (long)MathF.Ceiling(MathF.Truncate(cc) / 100f * a);
        t += (long)MathF.Truncate(MathF.Truncate(MathF.Ceiling(MathF.Truncate(cr) / 100f * a)) * cc / 100f);
        t += (long)MathF.Truncate(MathF.Truncate(MathF.Ceiling(MathF.Truncate(cr) / 100f * s)) * cc / 100f);
        t += (long)MathF.Ceiling(regen / 5f);
        t += (long)MathF.Ceiling(t * 0.5f * dodgeValue / 100f);
        t += (long)MathF.Ceiling(t * 0.5f * cd / 100f);
        return 4 * t;
    }

    // ---- levelling ----

    public long GetNextLevelEXP() => NextLevelExp(LEVEL);

    static readonly float[] vipExpBonus = [0, 10, 15, 20, 30, 45, 70, 100, 150, 200, 250];
    static readonly float[] vipCoinBonus = [0, 0, 10, 15, 20, 25, 30, 35, 45, 50, 60];

    static float VipPart(float[] table) => At(table, GameCounter.instance?.currentVIP_level ?? 0);

    static float At(float[] table, int vip) => vip >= 0 && vip < table.Length ? table[vip] : 0;

    /// <summary>The EXP bonus in percent that a VIP level gives (the VIP window lists it).</summary>
    public static float VipExpBonusAt(int vipLevel) => At(vipExpBonus, vipLevel);

    /// <summary>The coin bonus in percent that a VIP level gives.</summary>
    public static float VipCoinBonusAt(int vipLevel) => At(vipCoinBonus, vipLevel);

    public float GetBonusExp() => VipPart(vipExpBonus) + s_expBonus;

    public float GetCoinBonus() => VipPart(vipCoinBonus) + s_goldBonus;

    /// <summary>Where the player's levelling stands: the level, the EXP toward the next one and the points the levels gave.</summary>
    public readonly record struct Levelling(int Level, long Exp, int Point, int PassiveSkillPoint);

    public Levelling CurrentLevelling => new(LEVEL, EXP, POINT, PASSIVE_SKILL_POINT);

    /// <summary>The EXP a level needs to reach the next.</summary>
    public static long NextLevelExp(int level)
    {
        var l = level;
        var first = l * l + l * (l * l / 35 + 7) + 4;
        return (long)first * (10 * l);
    }

    /// <summary>
    /// The levelling after a gain of EXP from <paramref name="start"/>, with the bonuses: it levels up as often
    /// as the EXP covers, up to the cap, each level giving a status point and two passive-skill points.
    /// </summary>
    public Levelling ExpAfter(Levelling start, float addExp)
    {
        if (start.Level >= MaxLevel) return start with { Exp = 0 };
        var gain = (long)MathF.Truncate(addExp + addExp * (GetBonusExp() / 100f));
        var (level, exp, point, passive) = (start.Level, start.Exp + gain, start.Point, start.PassiveSkillPoint);
        while (level < MaxLevel && exp >= NextLevelExp(level))
        {
            exp -= NextLevelExp(level);
            level += 1;
            point += 1;
            passive += 2;
        }
        if (level >= MaxLevel) exp = 0;
        return new Levelling(level, exp, point, passive);
    }

    /// <summary>Takes over a levelling already written (by an atomic change of several records); a level gained shows its banner.</summary>
    public void AdoptLevelling(Levelling after)
    {
        var levelled = after.Level > LEVEL;
        (LEVEL, EXP, POINT, PASSIVE_SKILL_POINT) = (after.Level, after.Exp, after.Point, after.PassiveSkillPoint);
        if (levelled) LEVELUP_HUD.instance?.Show_GUD_LevelUp();
    }

    /// <summary>Gains EXP with the bonuses (<see cref="ExpAfter"/>) and saves what changed.</summary>
    public void AddExp(float addExp)
    {
        var before = CurrentLevelling;
        var after = ExpAfter(before, addExp);
        AdoptLevelling(after);
        if (after.Level != before.Level)
        {
            SaveValueToDatabase(StatusKeys.Level, LEVEL, waitLoaded: true);
            SaveValueToDatabase(StatusKeys.Point, POINT, waitLoaded: true);
            SaveValueToDatabase(StatusKeys.PassiveSkillPoint, PASSIVE_SKILL_POINT, waitLoaded: true);
        }
        else if (before.Level >= MaxLevel) SaveValueToDatabase(StatusKeys.Level, MaxLevel, waitLoaded: true);
        SaveValueToDatabase(StatusKeys.Exp, EXP, waitLoaded: true);
    }

    // ---- saving ----

    /// <summary>Writes one key (or a path below the record, "tiersLevel/2") of the player's "status" record.
    /// With <paramref name="waitLoaded"/> the write is dropped until the data load has finished.</summary>
    public void SaveValueToDatabase(string status, object? value, bool waitLoaded)
    {
        if (waitLoaded && !Online_LoadData.isLoadData) return;
        Online_LoadData.WriteStatus(status, value);
    }

    /// <summary>Writes several keys (paths allowed) in one update.</summary>
    public void SaveMultipleValueToDatabase(Dictionary<string, object?> value, bool waitLoaded)
    {
        if (waitLoaded && !Online_LoadData.isLoadData) return;
        Online_LoadData.WriteStatus(value);
    }

    /// <summary>The whole "status" record: the stored fields of the unit, then the player's, in declared order.</summary>
    public string GetJson() => RecordJson.ToJson(this);

    // ---- resets and copies ----

    public override void ResetAll()
    {
        base.ResetAll();
        characterName = "";
        speed = 1;
        level = 1;
        hair_color = "#393939";
        classPlayer = WeaponClass.Sword;
        face_index = 0;
        hair_index = 0;
        bonusRecoveryEnergy = 0;
        STR = AGI = INT = 1;
        coin = 300;
        energy = 20;
        avatar = 0;
        diamond = 0;
        i_STR = i_AGI = i_INT = 0;
        EXP = 0;
        exp = 0;
        index_current_Continent = index_current_Biome = index_current_Chapter = 0;
        point = 0;
        passiveSkillPoint = 2;
        abilitySkillLevel_0 = new int[9];
        abilitySkillLevel_1 = new int[9];
        abilitySkillLevel_2 = new int[9];
        abilitySkillLevel_3 = new int[9];
        passiveSkill = new int[80];
        tiersLevel = new int[4];
        UseSlot_Skill_0 = [-1, -1, -1, -1];
        UseSlot_Skill_1 = [-1, -1, -1, -1];
        UseSlot_Skill_2 = [-1, -1, -1, -1];
        UseSlot_Skill_3 = [-1, -1, -1, -1];
        guildID = "";
        isGM = false;
        guildCoin = 0;
        POINT = 0;
        // A new character must not inherit the flags of the account signed in before it in this run.
        forceResetPassiveSkill = false;
        isBan = false;
        avatarUpload = false;
        guildName = "";
    }

    /// <summary>Clears the item layer and the class (the first step of the item calculation).</summary>
    public void ResetItemStatus()
    {
        i_STR = i_AGI = i_INT = 0;
        ClearItemLayer();
        classPlayer = WeaponClass.None;
    }

    // ---- the item layer ----

    /// <summary>The attribute bonuses of worn items, beside the unit's item fields.</summary>
    static readonly Dictionary<string, Action<PlayerStatus, int>> attributeFields = new()
    {
        ["i_STR"] = (p, v) => p.i_STR += v,
        ["i_AGI"] = (p, v) => p.i_AGI += v,
        ["i_INT"] = (p, v) => p.i_INT += v,
    };

    public ItemStatField GetItemStatField(string fieldName) =>
        attributeFields.ContainsKey(fieldName) ? ItemStatField.Int
        : itemFields.TryGetValue(fieldName, out var f) ? (f.IsFloat ? ItemStatField.Float : ItemStatField.Int)
        : ItemStatField.None;

    public void AddItemStat(string fieldName, int amount)
    {
        if (attributeFields.TryGetValue(fieldName, out var a)) a(this, amount);
        else if (itemFields.TryGetValue(fieldName, out var f)) f.Add(this, amount);
        else Log.Warning($"No item stat is named '{fieldName}'.");
    }

    public void AddItemStat(string fieldName, float amount)
    {
        if (itemFields.TryGetValue(fieldName, out var f)) f.Add(this, amount);
        else if (attributeFields.TryGetValue(fieldName, out var a)) a(this, (int)amount);
        else Log.Warning($"No item stat is named '{fieldName}'.");
    }

    public void WearWeapon(WeaponClass weaponClass, float attackRange)
    {
        classPlayer = weaponClass;
        i_attackRange = attackRange;
    }

    /// <summary>Rebuilds the item layer from the worn equipment and costumes: attribute bonuses first (up to
    /// four passes, so one item's bonus can meet another's requirement), then every other stat of each item
    /// whose requirements the final attributes meet.</summary>
    public void CalulateItemStatus(IReadOnlyList<Slot> itemSlot, IReadOnlyList<Slot> fashionSlot)
    {
        ResetItemStatus();
        var applied = new HashSet<Slot>(ReferenceEqualityComparer.Instance);
        for (var pass = 0; pass < 4; pass++)
        {
            var changed = false;
            foreach (var list in new[] { itemSlot, fashionSlot })
                foreach (var slot in list)
                {
                    if (slot.itemData == null || applied.Contains(slot) || !slot.itemData.CheckRequestment(this)) continue;
                    slot.itemData.SetItemStatus(this, onlyStat: true);
                    applied.Add(slot);
                    changed = true;
                }
            if (!changed) break;
        }
        foreach (var list in new[] { fashionSlot, itemSlot })
            foreach (var slot in list)
                if (slot.itemData != null && slot.itemData.CheckRequestment(this))
                    slot.itemData.SetItemStatus(this, onlyStat: false);
    }

    /// <summary>Copies the passive levels into the skill store's definitions.</summary>
    public void SyncPassiveSkill()
    {
        var store = SkillStoreManager.instance;
        if (store == null) return;
        for (var i = 0; i < passiveSkill.Length && i < store.passiveSkill.Count; i++)
            if (store.passiveSkill[i] is { } skill) skill.levelSkill = passiveSkill[i];
    }

    static FieldInfo[]? copyFields;

    /// <summary>Turns this object into a copy of another player's status: every field but the buffs, the
    /// combat layer and the link to a fighting unit, then clones of the target's buffs.</summary>
    public void CopyValue(PlayerStatus target)
    {
        copyFields ??= typeof(PlayerStatus).GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly)
            .Concat(typeof(CharacterStatusBase).GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            .Where(f => f.Name != nameof(buffList) && f.Name != nameof(combat) && !f.Name.Contains("c_") && !typeof(Delegate).IsAssignableFrom(f.FieldType))
            .ToArray();
        foreach (var f in copyFields)
        {
            var v = f.GetValue(target);
            f.SetValue(this, v is Array a ? a.Clone() : v);
        }
        combat ??= GetBehaviour<CharacterCombat>();
        buffList.Clear();
        foreach (var b in target.buffList)
            if (b != null && b.IsAlive) AddBuffByClone(b, this);
    }
}
