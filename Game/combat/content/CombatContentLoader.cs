/*
 * Turns up to four JSON texts into one CombatCatalogue. Load makes a single Reader and calls its
 * Each once per list; Each parses the text, hands every object to a record method and passes good
 * results to Add or AddInPlace. The Reader remembers where the current record is and whether it
 * has gone bad, and Each resets both before every entry, so records must be read one at a time.
 * Warn logs a fault and lets reading go on with a default, while Fail also condemns the whole
 * record. References between records are checked last, once every name is known.
 */
using System.Globalization;
using System.Numerics;
using System.Text.Json;
using Game.combat.attacks;
using Game.combat.buffs;
using Game.combat.skills;
using Game.combat.triggers;
using Game.items;
using Platform.Core;
using Platform.Rendering;
using static Game.combat.attacks.ObjectForAttack;

namespace Game.combat.content;

/// <summary>
/// Reads the fight's content (Content/combat: "attacks", "buffs" and "units", shipped in the "combat" bundle)
/// into a <see cref="CombatCatalogue"/>. Everything is data, never code: names pick enumeration values, stats
/// and references. Every value is checked; a bad value is logged with its record and left at its default,
/// and a record with an unknown action, target, trigger or stat name, or naming something that does not
/// exist, is logged and left out.
/// </summary>
public static class CombatContentLoader
{
    /// <summary>
    /// Each of these names is both what CombatContent.AssetText looks up and the label in the log:
    /// without a source or bundle, "attacks" is read from Content/combat/attacks.json.
    /// </summary>
    public const string AttacksAsset = "attacks";
    public const string BuffsAsset = "buffs";
    public const string UnitsAsset = "units";
    public const string SkillsAsset = "skills";

    /// <summary>The lists of active abilities in the skills text, by skill class (0 Sword, 1 Mage, 2 Archer, 3 Knight).</summary>
    public static readonly string[] SkillLists = ["swordSkills", "mageSkills", "archerSkills", "knightSkills"];

    /// <summary>
    /// Lets content files carry comments and a comma after the last entry, both of which the JSON
    /// parser refuses by default.
    /// </summary>
    static readonly JsonDocumentOptions jsonOptions = new() { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip };

    /// <summary>The stored stats a unit record may set, by their field names.</summary>
    public static readonly IReadOnlySet<string> StatNames = new HashSet<string>(StringComparer.Ordinal)
    {
        "maxHp", "__max_HP_Multiple", "hpRegen", "attack", "spellPower", "defend", "attackSpeed", "dodge", "penetration", "accuracy",
        "criChance", "criDamage", "cooldown", "shield", "attackRange", "moveSpeed", "stun", "ccResistance",
    };

    /// <summary>The catalogue of the texts (a missing or broken text is logged and gives nothing). The skills
    /// are optional: their text also carries the buffs of the passives' levels. A skill left out keeps its
    /// place in its list as an empty entry, because players' stored levels and slots point at positions.</summary>
    public static CombatCatalogue Load(string? attacks, string? buffs, string? units, string? skills = null)
    {
        // The lists can be read in any order because no reader looks up another record. Order
        // matters just for duplicates: the first record of a name wins.
        var catalogue = new CombatCatalogue();
        var reader = new Reader();
        reader.Each(attacks, AttacksAsset, "effects", e => reader.Effect(e), r => Add(catalogue.effects, r.name, r, "effect"));
        reader.Each(attacks, AttacksAsset, "attackObjects", e => reader.AttackObject(e), r => Add(catalogue.attackObjects, r.name, r, "attack object"));
        reader.Each(buffs, BuffsAsset, "buffs", e => reader.Buff(e), r => Add(catalogue.buffs, r.name, r, "buff"));
        reader.Each(units, UnitsAsset, "units", e => reader.Unit(e), r => Add(catalogue.units, r.name, r, "unit"));
        if (skills != null)
        {
            // These go into the same dictionary as the buffs of the "buffs" text, so a name
            // already taken there is refused here.
            reader.Each(skills, SkillsAsset, "buffs", e => reader.Buff(e), r => Add(catalogue.buffs, r.name, r, "buff"));
            for (var k = 0; k < SkillClass.Count; k++)
            {
                var list = catalogue.skills[k];
                // The class comes from the list a skill stands in, not from the skill's own keys,
                // so moving a skill to another list changes its weapon class.
                var weapon = SkillClass.WeaponOf(k);
                // The last argument runs for a skill that is left out and adds a null in its
                // place. With three entries and a bad second one the list becomes first, null,
                // third, so the third keeps index 2.
                reader.Each(skills, SkillsAsset, SkillLists[k], e => reader.Skill(e, weapon), r => AddInPlace(list, r, r.name, "skill"), () => list.Add(null));
            }
            reader.Each(skills, SkillsAsset, "passives", e => reader.Passive(e), r => AddInPlace(catalogue.passives, r, r.name, "passive"), () => catalogue.passives.Add(null));
        }
        // Must stay after all the reading: an attack object may give a buff that is defined in the
        // skills text, and checking earlier would drop it as missing.
        catalogue.DropBrokenReferences();
        return catalogue;
    }

    /// <summary>
    /// Adds exactly one entry whatever happens, which keeps list positions equal to positions in
    /// the text. Two skills of the same name give the first one and then a null.
    /// </summary>
    static void AddInPlace<T>(List<T?> into, T record, string name, string what) where T : class
    {
        // Null entries are passed over, so a name whose earlier record was left out is still free.
        // An empty name is settled first and never reaches the comparison.
        var taken = name.Length == 0 || into.Any(r => r != null && NameOf(r) == name);
        if (taken) Log.Warning(name.Length == 0 ? $"Combat content: a {what} without a name is left out." : $"Combat content: the {what} \"{name}\" is defined twice; the second is left out.");
        into.Add(taken ? null : record);
    }

    /// <summary>
    /// The generic list has no common name member to read, so the record type decides. A new record
    /// type used with AddInPlace needs a case here; otherwise its duplicates would go unnoticed.
    /// </summary>
    static string NameOf(object record) => record switch
    {
        SkillRecord s => s.name,
        PassiveRecord p => p.name,
        _ => "",
    };

    /// <summary>
    /// For records found by name, not by position, so a refused one leaves no gap. The catalogue's
    /// dictionaries compare names ordinally, which makes "Slash" and "slash" two different records.
    /// </summary>
    static void Add<T>(Dictionary<string, T> into, string name, T record, string what)
    {
        if (name.Length == 0) Log.Warning($"Combat content: a {what} without a name is left out.");
        else if (!into.TryAdd(name, record)) Log.Warning($"Combat content: the {what} \"{name}\" is defined twice; the first is kept.");
    }

    /// <summary>The checks of one record at a time: where it is, whether it is still good, and the value readers.</summary>
    sealed class Reader
    {
        /// <summary>
        /// Prefix of every message about the current record, for example: attacks: effect "Slash".
        /// </summary>
        string where = "";
        /// <summary>
        /// Set by Fail at any depth, even inside a nested trigger or action, and read by Each once
        /// the record method has returned.
        /// </summary>
        bool bad;

        /// <summary>Reads every record of a list; <paramref name="leftOut"/> hears of each record left out.</summary>
        public void Each<T>(string? json, string asset, string list, Func<JsonElement, T?> read, Action<T> add, Action? leftOut = null) where T : class
        {
            // A missing text ends this list alone; Load goes on with the others.
            if (json == null)
            {
                Log.Error($"Combat content: the asset \"{asset}\" is missing.");
                return;
            }
            JsonDocument document;
            try
            {
                // The text is parsed again for each list taken from it, so every call stands alone
                // and needs nothing from the call before.
                document = JsonDocument.Parse(json, jsonOptions);
            }
            catch (JsonException e)
            {
                Log.Error($"Combat content: \"{asset}\" is not valid JSON: {e.Message}");
                return;
            }
            // JSON elements can't be used after their document is disposed, so the record methods
            // copy values out into records and must not keep an element.
            using (document)
            {
                // A list that is absent is allowed and adds nothing, without a message. The kind
                // is tested first because TryGetProperty throws on anything but an object.
                if (document.RootElement.ValueKind != JsonValueKind.Object || !document.RootElement.TryGetProperty(list, out var items)) return;
                if (items.ValueKind != JsonValueKind.Array)
                {
                    Log.Error($"Combat content: \"{list}\" of \"{asset}\" is not an array.");
                    return;
                }
                // The name is looked up before the record is read, so that even the first fault
                // can say which record it belongs to. The list name loses its last letter to
                // become singular, "passives" giving "passive"; an entry without a text name shows
                // as a question mark.
                foreach (var item in items.EnumerateArray())
                {
                    where = $"{asset}: {list[..^1]} " + (item.ValueKind == JsonValueKind.Object && item.TryGetProperty("name", out var n) && n.ValueKind == JsonValueKind.String ? "\"" + n.GetString() + "\"" : "?");
                    // Without this reset one bad record would take all the later ones of the list
                    // with it.
                    bad = false;
                    if (item.ValueKind != JsonValueKind.Object)
                    {
                        // The entry still counts as a position, so the callback has to hear of it
                        // before the loop moves on.
                        Warn("is not an object and is left out");
                        leftOut?.Invoke();
                        continue;
                    }
                    var record = read(item);
                    // A record method may return a complete object and still have failed on the
                    // way, so the result alone doesn't tell whether the record is good.
                    if (record == null || bad)
                    {
                        Log.Warning($"Combat content: {where} is left out.");
                        leftOut?.Invoke();
                    }
                    else add(record);
                }
            }
        }

        // ---- records ----

        public EffectRecord Effect(JsonElement e)
        {
            // Each record method starts from a record holding its defaults and overwrites what the
            // keys give. Keys may come in any order, and for a plain value given twice the last
            // one stays.
            var r = new EffectRecord();
            foreach (var p in e.EnumerateObject())
                switch (p.Name)
                {
                    case "name": r.name = Text(p); break;
                    case "sprite": r.sprite = Text(p); break;
                    case "scale": r.scale = Number(p, r.scale); break;
                    case "endScale": r.endScale = Number(p, r.endScale); break;
                    case "life": r.life = Positive(p, r.life); break;
                    case "tint": r.tint = Colour(p, r.tint); break;
                    // The cast drops the fraction, so 2.7 becomes 2.
                    case "order": r.order = (int)Number(p, r.order); break;
                    // Out-of-range counts are pulled in without a message: 250 becomes 200 and -5
                    // becomes 0.
                    case "particles": r.particles = Math.Clamp((int)Number(p, 0), 0, 200); break;
                    case "particleSpeed": r.particleSpeed = Pair(p, r.particleSpeed); break;
                    case "particleSize": r.particleSize = Pair(p, r.particleSize); break;
                    case "particleColor": r.particleColor = Colour(p, r.particleColor); break;
                    case "particleEndColor": r.particleEndColor = Colour(p, r.particleEndColor); break;
                    case "gravity": r.gravity = Number(p, r.gravity); break;
                    case "rise": r.rise = Number(p, r.rise); break;
                    case "sfx": r.sfx = Text(p); break;
                    default: Unknown(p); break;
                }
            return r;
        }

        public AttackObjectRecord AttackObject(JsonElement e)
        {
            // The enumeration keys fail the record on an unknown name, while a bad number, pair or
            // flag keeps its default with a warning.
            var r = new AttackObjectRecord();
            foreach (var p in e.EnumerateObject())
                switch (p.Name)
                {
                    case "name": r.name = Text(p); break;
                    case "sprite": r.sprite = Text(p); break;
                    case "spriteScale": r.spriteScale = Number(p, r.spriteScale); break;
                    case "size": r.size = Pair(p, r.size); break;
                    case "offset": r.offset = Pair(p, r.offset); break;
                    case "attackType": r.attackType = Name(p, r.attackType); break;
                    case "targetType": r.targetType = Name(p, r.targetType); break;
                    case "movementType": r.movementType = Name(p, r.movementType); break;
                    // The content gives two numbers; z is always 0. A malformed pair gives the
                    // zero vector.
                    case "direction": r.direction = new Vector3(Pair(p, Vector2.Zero), 0); break;
                    case "speed": r.speed = Number(p, r.speed); break;
                    case "stopMoveWhenHit": r.stopMoveWhenHit = Flag(p, r.stopMoveWhenHit); break;
                    case "damageMultiply": r.damageMultiply = Number(p, r.damageMultiply); break;
                    case "freezeRotation": r.freezeRotation = Flag(p, r.freezeRotation); break;
                    case "aimingType": r.aimingType = Name(p, r.aimingType); break;
                    case "knockBack": r.knockBack = Number(p, r.knockBack); break;
                    case "destroyAfterHit": r.destroyAfterHit = Flag(p, r.destroyAfterHit); break;
                    // Read with Number and not Positive, because -1 is a valid value here; the
                    // range is checked after the loop.
                    case "lifeTime": r.lifeTime = Number(p, r.lifeTime); break;
                    case "frequency": r.frequency = Positive(p, r.frequency); break;
                    case "hitMultipleTime": r.hitMultipleTime = Flag(p, r.hitMultipleTime); break;
                    case "onHit": r.onHit = Triggers(p); break;
                    case "onDestroy": r.onDestroy = Triggers(p); break;
                    default: Unknown(p); break;
                }
            // 2.5 and -1 pass, 0 and -2 leave the record out. A missing or non-numeric lifeTime
            // has kept the default of 3 and passes too.
            if (r.lifeTime <= 0 && r.lifeTime != -1) Fail("has a lifeTime that is neither above 0 nor -1 (unlimited)");
            return r;
        }

        /// <summary>
        /// Shared by attack objects and units. The list returned after a fault may be empty or
        /// short, but Fail has then already condemned the record that owns it.
        /// </summary>
        List<TriggerRecord> Triggers(JsonProperty p)
        {
            var list = new List<TriggerRecord>();
            if (p.Value.ValueKind != JsonValueKind.Array)
            {
                Fail($"has a \"{p.Name}\" that is not a list of triggers");
                return list;
            }
            foreach (var t in p.Value.EnumerateArray())
                if (Trigger(t) is { } trigger) list.Add(trigger);
            return list;
        }

        /// <summary>
        /// Returns null for an entry that is not an object; a trigger with other faults is still
        /// returned, and the mark set by Fail does the rest.
        /// </summary>
        TriggerRecord? Trigger(JsonElement e)
        {
            if (e.ValueKind != JsonValueKind.Object)
            {
                Fail("has a trigger that is not an object");
                return null;
            }
            var r = new TriggerRecord();
            foreach (var p in e.EnumerateObject())
                switch (p.Name)
                {
                    case "triggerName": r.triggerName = Text(p); break;
                    case "action": r.action = Name(p, r.action); break;
                    case "spawnObject": r.spawnObject = Text(p); break;
                    case "spawnPoint": r.spawnPoint = Text(p); break;
                    case "isCri": r.isCri = Flag(p, r.isCri); break;
                    case "target": r.target = Name(p, r.target); break;
                    case "buff": r.buff = Text(p); break;
                    case "sfx": r.sfx = Text(p); break;
                    case "sfxList": r.sfxList = Texts(p); break;
                    default: Unknown(p); break;
                }
            // These checks wait for the end of the loop because "action" may come after
            // "spawnObject". The "or" belongs to the pattern, so the test for an empty name
            // applies to both spawning actions. Whether the named object exists is checked later
            // by the catalogue.
            if (r.action is TriggerActionType.SpawObject or TriggerActionType.SpawObjectForAttack && r.spawnObject.Length == 0) Fail($"has a {r.action} trigger that spawns nothing");
            if (r.action == TriggerActionType.AddBuff && r.buff.Length == 0) Fail("has an AddBuff trigger without a buff");
            return r;
        }

        public BuffRecord Buff(JsonElement e)
        {
            // Used for both the "buffs" text and the buffs in the skills text, so a new key here
            // works in both.
            var r = new BuffRecord();
            foreach (var p in e.EnumerateObject())
                switch (p.Name)
                {
                    case "name": r.name = Text(p); break;
                    case "icon": r.icon = Text(p); break;
                    case "trigger": r.trigger = Name(p, r.trigger); break;
                    // Zero and negative times keep the default of 5 with a warning.
                    case "triggerTime": r.triggerTime = Positive(p, r.triggerTime); break;
                    case "condition": r.condition = Name(p, r.condition); break;
                    case "conditionPercent": r.conditionPercent = (int)Number(p, r.conditionPercent); break;
                    case "target": r.target = Name(p, r.target); break;
                    case "expire": r.expire = Name(p, r.expire); break;
                    case "loseStack": r.loseStack = Flag(p, r.loseStack); break;
                    case "expireTime": r.expireTime = Positive(p, r.expireTime); break;
                    // At least one stack: 0 and negative values become 1 without a message.
                    // removeAfterTimes follows the same rule.
                    case "maxStack": r.maxStack = Math.Max(1, (int)Number(p, r.maxStack)); break;
                    case "removeAfterTimes": r.removeAfterTimes = Math.Max(1, (int)Number(p, r.removeAfterTimes)); break;
                    case "restore": r.restore = Flag(p, r.restore); break;
                    case "showIcon": r.showIcon = Flag(p, r.showIcon); break;
                    case "vfx": r.vfx = Text(p); break;
                    case "description": r.description = Text(p); break;
                    case "descriptions": r.descriptions = Languages(p, r.descriptions); break;
                    // One faulty action leaves out the whole buff, not just that action.
                    case "actions":
                        if (p.Value.ValueKind != JsonValueKind.Array) Fail("has \"actions\" that are not a list");
                        else
                            foreach (var a in p.Value.EnumerateArray())
                                if (BuffAction(a) is { } action) r.actions.Add(action);
                        break;
                    default: Unknown(p); break;
                }
            return r;
        }

        /// <summary>
        /// Reads one action and checks that its type has the name it works with; a null return
        /// means the entry was no object.
        /// </summary>
        BuffActionRecord? BuffAction(JsonElement e)
        {
            if (e.ValueKind != JsonValueKind.Object)
            {
                Fail("has an action that is not an object");
                return null;
            }
            var r = new BuffActionRecord();
            foreach (var p in e.EnumerateObject())
                switch (p.Name)
                {
                    case "type": r.type = Name(p, r.type); break;
                    case "stat": r.stat = Name(p, r.stat); break;
                    case "operation":
                        // Truncated before the range check, so 3.9 counts as 3 and passes, while 4
                        // and -1 fail. A value that is not a number becomes 0 with a warning.
                        r.operation = (int)Number(p, 0);
                        if (r.operation is < 0 or > 3) Fail("has an operation other than 0 to 3");
                        break;
                    case "amount": r.amount = Name(p, r.amount); break;
                    case "percentOf": r.percentOf = Name(p, r.percentOf); break;
                    case "value": r.value = (int)Number(p, 0); break;
                    case "buff": r.buff = Text(p); break;
                    case "spawn": r.spawn = Text(p); break;
                    case "removeType": r.removeType = Name(p, r.removeType); break;
                    case "timeout": r.timeout = Positive(p, r.timeout); break;
                    case "color": r.color = Colour(p, r.color); break;
                    default: Unknown(p); break;
                }
            // The type may be given after the buff name, so this can't be decided inside the loop.
            // Both types need a buff to act on; other types may leave it empty.
            if (r.type is BuffActionType.CallBuff or BuffActionType.Remove_Buff && r.buff.Length == 0) Fail($"has a {r.type} action without a buff");
            if (r.type == BuffActionType.CallSpawn && r.spawn.Length == 0) Fail("has a CallSpawn action that spawns nothing");
            return r;
        }

        /// <summary>
        /// Reads a hero or another kind of unit; the buffs it names are looked up later by the
        /// catalogue.
        /// </summary>
        public UnitRecord Unit(JsonElement e)
        {
            var r = new UnitRecord();
            foreach (var p in e.EnumerateObject())
                switch (p.Name)
                {
                    case "name": r.name = Text(p); break;
                    case "kind": r.kind = Name(p, r.kind); break;
                    case "class": r.weaponClass = Name(p, r.weaponClass); break;
                    case "look": r.look = Text(p); break;
                    case "biome": r.biome = Text(p); break;
                    case "looks": r.looks = Texts(p); break;
                    // Stat names are compared with StatNames letter by letter, case included. An
                    // unknown name or a value that is not a number leaves out the unit, unlike
                    // plain number keys, which fall back to a default.
                    case "stats":
                        if (p.Value.ValueKind != JsonValueKind.Object) Fail("has \"stats\" that are not an object");
                        else
                            foreach (var s in p.Value.EnumerateObject())
                            {
                                if (!StatNames.Contains(s.Name)) Fail($"names the unknown stat \"{s.Name}\"");
                                else if (s.Value.ValueKind != JsonValueKind.Number) Fail($"has a stat \"{s.Name}\" that is not a number");
                                else r.stats[s.Name] = s.Value.GetDouble();
                            }
                        break;
                    // An entry that is not text is skipped with a warning and the unit is kept
                    // with the remaining buffs.
                    case "buffs": r.buffs = Texts(p); break;
                    case "triggers": r.triggers = Triggers(p); break;
                    case "canKnockBack": r.canKnockBack = Flag(p, r.canKnockBack); break;
                    case "dropExp": r.dropExp = (int)Number(p, 0); break;
                    case "dropCoin": r.dropCoin = (int)Number(p, 0); break;
                    default: Unknown(p); break;
                }
            // Kind and class can come in either order, so the pair is judged when both have been
            // read.
            if (r.kind == UnitKind.hero && r.weaponClass == WeaponClass.None) Fail("is a hero without a class");
            return r;
        }

        public SkillRecord Skill(JsonElement e, WeaponClass weaponClass)
        {
            // The weapon class is set before the keys are read, and no key changes it.
            var r = new SkillRecord { weaponClass = weaponClass };
            foreach (var p in e.EnumerateObject())
                switch (p.Name)
                {
                    case "name": r.name = Text(p); break;
                    case "icon": r.icon = Text(p); break;
                    case "description": r.description = Text(p); break;
                    case "detail": r.detail = Text(p); break;
                    case "state": r.state = Text(p); break;
                    // Stored as an index into the option table, not as text, so reordering that
                    // table changes what an index means.
                    case "range": r.range = Option(p, AutoSkillRange.option); break;
                    case "tier": r.tier = (int)Number(p, 0); break;
                    case "requiredLevel": r.requiredLevel = Ints(p); break;
                    case "price": r.price = Ints(p); break;
                    case "details":
                        // The kind must be tested first, since GetArrayLength throws on anything
                        // but an array. An empty list is accepted; a fourth inner list fails the
                        // skill.
                        if (p.Value.ValueKind != JsonValueKind.Array || p.Value.GetArrayLength() > 3) Fail("has \"details\" that are not up to three lists of numbers");
                        else foreach (var list in p.Value.EnumerateArray()) r.details.Add(Ints(list, p.Name));
                        break;
                    // The number of levels read here is the skill's highest level, which its
                    // requirement and price tables must match.
                    case "levels":
                        if (p.Value.ValueKind != JsonValueKind.Array) Fail("has \"levels\" that are not a list");
                        else
                            foreach (var level in p.Value.EnumerateArray())
                                if (SkillLevel(level) is { } l) r.levels.Add(l);
                        break;
                    default: Unknown(p); break;
                }
            // A missing state and a state that is not text both end up empty, so this one test
            // catches both.
            if (r.state.Length == 0) Fail("names no animation state to cast with");
            if (r.levels.Count == 0) Fail("has no levels");
            // Runs after the loop because the tables may come before "levels" in the text.
            LevelTables(r.requiredLevel, r.levels.Count, r.price);
            return r;
        }

        /// <summary>A level table needs a requirement for every level that can still be bought, and a price for each of those.</summary>
        void LevelTables(List<int> requiredLevel, int maxLevel, List<int>? price)
        {
            // Three levels need exactly three requirements. Prices may be more than that but not
            // fewer: two prices for three levels fail. Passives pass null and have no price check.
            // The tests don't stop at the first fault, so one record can log several.
            if (requiredLevel.Count != maxLevel) Fail($"has {requiredLevel.Count} required levels for {maxLevel} levels");
            if (price != null && price.Count < requiredLevel.Count) Fail($"has {price.Count} prices for {requiredLevel.Count} levels");
            if (requiredLevel.Any(l => l < 1) || (price != null && price.Any(c => c < 0))) Fail("has a required level below 1 or a price below 0");
        }

        /// <summary>
        /// Reads one level of a skill; a fault in it leaves out the whole skill, since dropping one
        /// level would shift the later ones.
        /// </summary>
        SkillLevelRecord? SkillLevel(JsonElement e)
        {
            if (e.ValueKind != JsonValueKind.Object)
            {
                Fail("has a level that is not an object");
                return null;
            }
            var r = new SkillLevelRecord();
            foreach (var p in e.EnumerateObject())
                switch (p.Name)
                {
                    // A negative cooldown becomes 0 without a message, and one that is not a
                    // number becomes 0 with a warning.
                    case "cooldown": r.cooldown = Math.Max(0, Number(p, 0)); break;
                    case "actions":
                        if (p.Value.ValueKind != JsonValueKind.Array) Fail("has level \"actions\" that are not a list");
                        else
                            foreach (var a in p.Value.EnumerateArray())
                                if (SkillAction(a) is { } action) r.actions.Add(action);
                        break;
                    default: Unknown(p); break;
                }
            // An action that is not an object isn't added, so a level holding nothing else logs
            // this fault as well.
            if (r.actions.Count == 0) Fail("has a level without actions");
            return r;
        }

        /// <summary>
        /// Reads one action of a level, then checks that the texts its type depends on are there.
        /// </summary>
        SkillActionRecord? SkillAction(JsonElement e)
        {
            if (e.ValueKind != JsonValueKind.Object)
            {
                Fail("has an action that is not an object");
                return null;
            }
            var r = new SkillActionRecord();
            foreach (var p in e.EnumerateObject())
                switch (p.Name)
                {
                    case "event": r.eventName = Text(p); break;
                    // Kept as an index into SkillActionType.option; the checks below and the
                    // catalogue turn it back into text through the same table.
                    case "type": r.type = Option(p, SkillActionType.option); break;
                    case "object": r.obj = Text(p); break;
                    case "spawn": r.spawn = Text(p); break;
                    case "sound": r.sound = Text(p); break;
                    case "playSound": r.playSound = Flag(p, r.playSound); break;
                    case "buff": r.buff = Text(p); break;
                    // The position in this inline list is the stored value: Self 0, Friends 1,
                    // Enemies 2. Changing the order changes the meaning of the number.
                    case "target": r.target = Option(p, ["Self", "Friends", "Enemies"]); break;
                    // Never below 1: 0 and -4 both become 1.
                    case "amount": r.amount = Math.Max(1, (int)Number(p, 1)); break;
                    case "frequency": r.frequency = Math.Max(0, Number(p, r.frequency)); break;
                    case "multiplier": r.multiplier = Number(p, r.multiplier); break;
                    case "stat": r.stat = Text(p); break;
                    default: Unknown(p); break;
                }
            if (r.eventName.Length == 0) Fail("has an action that no animation event fires");
            // After an unknown type the index is 0, so the checks may then judge the wrong type;
            // that adds a message at most, as the record has already failed.
            var type = SkillActionType.option[r.type];
            if (type is SkillActionType.CreateOFA or SkillActionType.CreateObject && r.obj.Length == 0) Fail($"has a {type} action that spawns nothing");
            // A spell attack's damage comes from a status getter; a name that is none would leave it undefined.
            if (type == SkillActionType.CreateOFA && !StatusOption.Names(r.stat)) Fail($"takes its damage from \"{r.stat}\", which is not one of {string.Join(", ", StatusOption.option.Where(StatusOption.Names))}");
            // The name must be present here; that it names a known buff is checked by the
            // catalogue for any type of action.
            if (type == SkillActionType.CallBuff && r.buff.Length == 0) Fail("has a CallBuff action without a buff");
            if (type == SkillActionType.PlaySFX && r.sound.Length == 0) Fail("has a PlaySFX action without a sound");
            return r;
        }

        public PassiveRecord Passive(JsonElement e)
        {
            // A passive has no list of level objects: each entry of "buffs" is one level.
            var r = new PassiveRecord();
            foreach (var p in e.EnumerateObject())
                switch (p.Name)
                {
                    case "name": r.name = Text(p); break;
                    case "icon": r.icon = Text(p); break;
                    case "description": r.description = Text(p); break;
                    case "tier": r.tier = (int)Number(p, 0); break;
                    case "branch": r.branch = (int)Number(p, 0); break;
                    case "points": r.points = Math.Max(1, (int)Number(p, 1)); break;
                    case "requiredLevel": r.requiredLevel = Ints(p); break;
                    // May name passives that come later in the list, because they are looked up
                    // when the whole list is read.
                    case "requires": r.requires = Texts(p); break;
                    case "buffs": r.buffs = Texts(p); break;
                    default: Unknown(p); break;
                }
            if (r.buffs.Count == 0) Fail("has no levels (no buffs)");
            // Ties the requirements to the buffs. If "buffs" holds three entries and one is not
            // text, that one is skipped, two levels remain, and three required levels then fail
            // the passive.
            LevelTables(r.requiredLevel, r.buffs.Count, null);
            return r;
        }

        // ---- values ----

        void Warn(string what) => Log.Warning($"Combat content: {where} {what}");

        /// <summary>A fault that leaves the whole record out.</summary>
        void Fail(string what)
        {
            // Reading goes on after a fault, so one run reports as many faults of the record as
            // its methods find. Use this where a default would give a wrong record, and Warn where
            // the default will do.
            Warn(what);
            bad = true;
        }

        /// <summary>
        /// A misspelt key doesn't remove the record: the value it was meant to set stays at its
        /// default, and this warning is the one sign of it.
        /// </summary>
        void Unknown(JsonProperty p) => Warn($"has an unknown key \"{p.Name}\"");

        /// <summary>
        /// Gives an empty text for anything that is not a string, never null. For a "name" that
        /// means the record is refused when it is added.
        /// </summary>
        string Text(JsonProperty p)
        {
            if (p.Value.ValueKind == JsonValueKind.String) return p.Value.GetString()!;
            Warn($"has a \"{p.Name}\" that is not text");
            return "";
        }

        /// <summary>
        /// Bad entries are skipped, so the result can be shorter than the list in the text; callers
        /// that need a fixed length must check the count.
        /// </summary>
        List<string> Texts(JsonProperty p)
        {
            var list = new List<string>();
            if (p.Value.ValueKind != JsonValueKind.Array)
            {
                Warn($"has a \"{p.Name}\" that is not a list of texts");
                return list;
            }
            foreach (var t in p.Value.EnumerateArray())
                if (t.ValueKind == JsonValueKind.String) list.Add(t.GetString()!);
                else Warn($"has a \"{p.Name}\" entry that is not text");
            return list;
        }

        /// <summary>
        /// The overload below takes the value and name apart because the inner lists of "details"
        /// are elements without a property of their own.
        /// </summary>
        List<int> Ints(JsonProperty p) => Ints(p.Value, p.Name);

        List<int> Ints(JsonElement value, string name)
        {
            var list = new List<int>();
            if (value.ValueKind != JsonValueKind.Array)
            {
                Fail($"has a \"{name}\" that is not a list of whole numbers");
                return list;
            }
            // Stricter than Texts: a single bad entry fails the record, as a skipped number would
            // shift those after it. 2.5 and 3000000000 are both refused, the second for not
            // fitting an int.
            foreach (var v in value.EnumerateArray())
                if (v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out var i)) list.Add(i);
                else Fail($"has a \"{name}\" entry that is not a whole number");
            return list;
        }

        /// <summary>The index of a text in an option table; any other text leaves the record out.</summary>
        int Option(JsonProperty p, string[] options)
        {
            // A value that is not text gets -1, the same result as a text missing from the table.
            // The comparison is case-sensitive.
            var i = p.Value.ValueKind == JsonValueKind.String ? Array.IndexOf(options, p.Value.GetString()) : -1;
            if (i >= 0) return i;
            Fail($"has a \"{p.Name}\" \"{p.Value}\" that is not one of {string.Join(", ", options)}");
            // A valid index, so that callers can go on indexing the table; the record itself has
            // been marked bad.
            return 0;
        }

        string[] Languages(JsonProperty p, string[] fallback)
        {
            var list = Texts(p);
            // Counted after Texts has skipped bad entries: nine entries with one number among them
            // leave eight, and the fallback is used for the whole set.
            if (list.Count == 9) return [.. list];
            Warn($"has \"{p.Name}\" that are not 9 texts, one per language");
            return fallback;
        }

        /// <summary>
        /// Returns the fallback unchecked, so callers with a range of their own must test the
        /// result.
        /// </summary>
        float Number(JsonProperty p, float fallback)
        {
            // The kind comes first because GetSingle throws on other kinds. A number too large for
            // a float, such as 1e39, reads as infinity and is refused like a wrong type.
            if (p.Value.ValueKind == JsonValueKind.Number && float.IsFinite(p.Value.GetSingle())) return p.Value.GetSingle();
            Warn($"has a \"{p.Name}\" that is not a number");
            return fallback;
        }

        float Positive(JsonProperty p, float fallback)
        {
            // If the value was no number, v is already the fallback; a fallback above 0 returns
            // here with a single warning.
            var v = Number(p, fallback);
            if (v > 0) return v;
            Warn($"has a \"{p.Name}\" that is not above 0");
            return fallback;
        }

        bool Flag(JsonProperty p, bool fallback)
        {
            // Only the JSON literals count; 1 and the text "true" keep the fallback.
            if (p.Value.ValueKind is JsonValueKind.True or JsonValueKind.False) return p.Value.GetBoolean();
            Warn($"has a \"{p.Name}\" that is not true or false");
            return fallback;
        }

        Vector2 Pair(JsonProperty p, Vector2 fallback)
        {
            // The length is tested before the entries are indexed, so [1] and [1, 2, 3] end in the
            // warning and not in an exception.
            if (p.Value.ValueKind == JsonValueKind.Array && p.Value.GetArrayLength() == 2
                && p.Value[0].ValueKind == JsonValueKind.Number && p.Value[1].ValueKind == JsonValueKind.Number)
                return new Vector2(p.Value[0].GetSingle(), p.Value[1].GetSingle());
            Warn($"has a \"{p.Name}\" that is not two numbers");
            return fallback;
        }

        Color Colour(JsonProperty p, Color fallback)
        {
            // A colour that can't be read keeps the fallback and the record stays.
            if (p.Value.ValueKind == JsonValueKind.String && Color.TryParseHex(p.Value.GetString(), out var c)) return c;
            Warn($"has a \"{p.Name}\" that is not a #RRGGBB or #RRGGBBAA colour");
            return fallback;
        }

        /// <summary>An enumeration value by its name; any other name leaves the record out.</summary>
        T Name<T>(JsonProperty p, T fallback) where T : struct, Enum
        {
            // Enum.TryParse also takes numbers written as text: for Buff_Expire "6" would pass as
            // OnHit, so any text that parses as an integer is refused. Case counts as well:
            // "OnHit" is accepted and "onhit" is not.
            if (p.Value.ValueKind == JsonValueKind.String && Enum.TryParse<T>(p.Value.GetString(), ignoreCase: false, out var v)
                && Enum.IsDefined(v) && !int.TryParse(p.Value.GetString(), NumberStyles.Integer, CultureInfo.InvariantCulture, out _))
                return v;
            Fail($"has a \"{p.Name}\" \"{(p.Value.ValueKind == JsonValueKind.String ? p.Value.GetString() : p.Value.ToString())}\" that is not one of {string.Join(", ", Enum.GetNames<T>())}");
            return fallback;
        }
    }
}
