/*
 * Turns the catalogue text into an ItemPool in three passes over one parsed document: the option
 * pools, then the items, then the references between items. Load runs the passes on a Context made
 * for that call, which holds the pools by name, the references still to be resolved and the label
 * that warnings start with. The order matters: an item takes its option pool while it is read,
 * whereas a next level or box content may name an item further down and has to wait until all are
 * listed. Small typed readers check each value and fall back with a warning, so one bad value does
 * not cost the rest.
 */
using System.Text.Json;
using Game.lobby;
using Platform.Core;
using Platform.Rendering;

namespace Game.items;

/// <summary>
/// Builds the catalogue from its JSON text (Content/item/ItemPool.json, shipped in the "item" bundle):
/// <code>
/// { "optionPools": { "name": [ { "id", "statusType", "isPercent", "mul_star", "mul_level", "level", "stars": [4 numbers] } ] },
///   "itemList": [ { ItemData field names as keys; absent keys keep the defaults } ] }
/// </code>
/// References are names: sprites ("itemIcon", "coin", "diamond", "star") and looks ("suitDataList") go through
/// the given look-ups, "itemOption" names a pool, "nextLevel" and the "itemData" of "active_give_item" name item
/// codes. Enumerations are written by name. Every value is checked; a bad one is logged with its item code
/// and left at its default, and an entry whose code could not travel in an item string is left out.
/// </summary>
public static class ItemPoolLoader
{
    /// <summary>The longest item code; item strings have room for it with five options and an upgrade.</summary>
    public const int MaxCodeLength = 40;

    /// <summary>
    /// Strict parsing would throw on a comment or a trailing comma, and the whole catalogue would
    /// be lost with it.
    /// </summary>
    static readonly JsonDocumentOptions jsonOptions = new() { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip };

    /// <summary>
    /// The catalogue, or null when the text is not a catalogue at all. Without an icon look-up each icon name
    /// gets a blank sprite of that name (headless runs); without a look look-up items carry no looks.
    /// </summary>
    public static ItemPool? Load(string json, Func<string, Sprite?>? iconLookup = null, Func<string, SuitData?>? lookLookup = null)
    {
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(json, jsonOptions);
        }
        catch (JsonException e)
        {
            // A syntax error anywhere ends the load, since no part of a broken document can be
            // read.
            Log.Error($"The item catalogue is not valid JSON: {e.Message}");
            return null;
        }
        // The elements are views into the document and cannot be read after it is disposed, so
        // whatever outlives this block is copied out as strings, numbers or lists. Never store a
        // JsonElement in the result.
        using (document)
        {
            var root = document.RootElement;
            // The object test comes first because TryGetProperty throws on any other kind. An
            // empty "itemList" passes and gives an empty catalogue, not null.
            if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("itemList", out var items) || items.ValueKind != JsonValueKind.Array)
            {
                Log.Error("The item catalogue has no \"itemList\" array.");
                return null;
            }
            // The substitute look-up answers every name, so items that name an icon can still be
            // found by item string without real sprites. A missing look look-up stays null and is
            // handled in Looks.
            var context = new Context(iconLookup ?? (name => Sprite.Whole(Texture.WhitePixel, name)), lookLookup);
            // Has to run before the items are read; otherwise every "itemOption" would count as an
            // unknown pool. The key itself is optional.
            if (root.TryGetProperty("optionPools", out var pools)) context.ReadPools(pools);
            var pool = new ItemPool();
            foreach (var entry in items.EnumerateArray())
            {
                var item = context.ReadItem(entry);
                // AddItem compares objects, not codes, and ReadItem makes a new object each time,
                // so a repeated code is listed as well and only reported later.
                if (item != null) pool.AddItem(item);
            }
            context.ResolveReferences(pool);
            return pool;
        }
    }

    /// <summary>
    /// Belongs to a single Load call, so names and pending references do not carry over to the next
    /// one.
    /// </summary>
    sealed class Context(Func<string, Sprite?> icons, Func<string, SuitData?>? looks)
    {
        /// <summary>
        /// Pool names are matched exactly, including case.
        /// </summary>
        readonly Dictionary<string, ItemOption> pools = new(StringComparer.Ordinal);
        /// <summary>
        /// The code each item names as its next level, kept until all items are listed.
        /// </summary>
        readonly List<(ItemData Item, string Code)> nextLevels = [];
        /// <summary>
        /// Each reward here is the same object that already sits in its item's list, so filling it
        /// in later completes the item.
        /// </summary>
        readonly List<(ItemData Item, ActiveItemReward Reward, string Code)> boxContents = [];
        /// <summary>
        /// What is being read at the moment. It must be set before any reader runs, or a warning
        /// would name the previous entry.
        /// </summary>
        string where = "";

        public void ReadPools(JsonElement element)
        {
            if (element.ValueKind != JsonValueKind.Object)
            {
                Log.Warning("Item catalogue: \"optionPools\" is not an object; no option pools");
                return;
            }
            foreach (var property in element.EnumerateObject())
            {
                where = "option pool " + property.Name;
                var pool = new ItemOption();
                if (property.Value.ValueKind != JsonValueKind.Array) Warn("is not an array");
                else
                {
                    foreach (var line in property.Value.EnumerateArray())
                    {
                        var option = ReadOption(line);
                        if (option == null) continue;
                        // The pool answers with its first line of a code, so a second line of that code could never be read back.
                        if (pool.optionList.Any(o => o.statusType == option.statusType)) Warn($"status code {option.statusType} is listed twice; the second is left out");
                        else pool.optionList.Add(option);
                    }
                }
                // A pool is registered even when its value was not an array; items naming it then
                // get an empty pool and no unknown-pool warning. When a name occurs twice, the
                // later pool replaces the earlier one.
                pools[property.Name] = pool;
            }
        }

        /// <summary>
        /// A bad single value keeps its default and the line survives; null, which drops the line,
        /// is only for a non-object or an unusable id or status code.
        /// </summary>
        ItemOptionData? ReadOption(JsonElement line)
        {
            if (line.ValueKind != JsonValueKind.Object)
            {
                Warn("has a line that is not an object");
                return null;
            }
            var option = new ItemOptionData();
            foreach (var p in line.EnumerateObject())
            {
                switch (p.Name)
                {
                    case "id": option.id = Text(p, option.id); break;
                    case "statusType": option.statusType = Text(p, option.statusType); break;
                    case "isPercent": option.isPercent = Flag(p, option.isPercent); break;
                    case "mul_star": option.mul_star = Real(p, option.mul_star); break;
                    case "mul_level": option.mul_level = Real(p, option.mul_level); break;
                    case "level": option.level = Whole(p, option.level); break;
                    case "stars": option.stars = Stars(p, option.stars); break;
                    default: Warn($"has an unknown key \"{p.Name}\""); break;
                }
            }
            // The "!" is refused on top of the usual characters because GetString puts it between
            // code and star: a code "a!b" with star 2 would be written as "a!b!2".
            if (option.id.Length == 0 || !IsCodeSafe(option.statusType) || option.statusType.Contains('!'))
            {
                Warn($"line \"{option.statusType}\" needs an id and a status code without | + , !");
                return null;
            }
            return option;
        }

        /// <summary>
        /// The caller skips a null result, so only an entry that is no object or has an unusable
        /// code is lost.
        /// </summary>
        public ItemData? ReadItem(JsonElement entry)
        {
            where = "an entry";
            if (entry.ValueKind != JsonValueKind.Object)
            {
                Warn("is not an object");
                return null;
            }
            var item = new ItemData();
            // The code is read ahead of the other fields, wherever it stands in the entry, so that
            // their warnings can name the item.
            if (entry.TryGetProperty("itemCode", out var code) && code.ValueKind == JsonValueKind.String) item.itemCode = code.GetString()!;
            where = "item " + item.itemCode;
            // A missing or non-text code leaves the default, which has to pass the same test. 40
            // characters are accepted, 41 are not.
            if (!IsCodeSafe(item.itemCode) || item.itemCode.Length > MaxCodeLength)
            {
                Warn($"is left out: its code must be 1 to {MaxCodeLength} characters without | + ,");
                return null;
            }
            foreach (var p in entry.EnumerateObject()) ReadField(item, p);
            if (item.itemIcon == null) Warn("has no icon, so no item string finds it");
            // Runs after all fields, because it combines three of them and the keys may come in
            // any order.
            CheckUseValue(item);
            return item;
        }

        /// <summary>
        /// Most readers get the field's present value as fallback, so assigning their result leaves
        /// the field unchanged when the JSON value is bad.
        /// </summary>
        void ReadField(ItemData item, JsonProperty p)
        {
            switch (p.Name)
            {
                // Already taken by ReadItem; the case keeps the key from being reported as
                // unknown.
                case "itemCode": break;
                case "coin": item.coin = Icon(p); break;
                case "diamond": item.diamond = Icon(p); break;
                case "star": item.star = Icon(p); break;
                case "itemIcon": item.itemIcon = Icon(p); break;
                case "itemLevel": item.itemLevel = Whole(p, item.itemLevel); break;
                case "wearable": item.wearable = Flag(p, item.wearable); break;
                case "canStack": item.canStack = Flag(p, item.canStack); break;
                case "canActive": item.canActive = Flag(p, item.canActive); break;
                case "canTrade": item.canTrade = Flag(p, item.canTrade); break;
                case "canSell": item.canSell = Flag(p, item.canSell); break;
                case "canUpgrade": item.canUpgrade = Flag(p, item.canUpgrade); break;
                case "divValue":
                    var div = Real(p, item.divValue);
                    // Real lets zero and negative numbers through, so the sign is tested here: -2
                    // is reported and the present value stays.
                    if (div > 0) item.divValue = div;
                    else Warn("has a divValue that is not above 0; 1 kept");
                    break;
                case "activeType": item.activeType = Named(p, item.activeType); break;
                case "active_give_item": ReadBoxContents(item, p); break;
                case "activePropertiesType": item.activePropertiesType = Named(p, item.activePropertiesType); break;
                case "active_give_Value": item.active_give_Value = Text(p, item.active_give_Value); break;
                case "attackRange": item.attackRange = Real(p, item.attackRange); break;
                case "count": item.count = Whole(p, item.count); break;
                case "canCraft": item.canCraft = Flag(p, item.canCraft); break;
                case "canUseCraftStone": item.canUseCraftStone = Flag(p, item.canUseCraftStone); break;
                // An empty or non-text code is recorded as well; no listed item can have an empty
                // code, so it ends as an unknown next level.
                case "nextLevel": nextLevels.Add((item, Text(p, ""))); break;
                case "wearableType": item.wearableType = Named(p, item.wearableType); break;
                case "weaponClass": item.weaponClass = Named(p, item.weaponClass); break;
                case "suitType": item.suitType = Named(p, item.suitType); break;
                case "upgradeLevel": item.upgradeLevel = Whole(p, item.upgradeLevel); break;
                case "suitDataList": item.suitDataList = Looks(p); break;
                case "itemName": item.itemName = Texts(p, item.itemName); break;
                case "itemDetail": item.itemDetail = Texts(p, item.itemDetail); break;
                case "cost_coin": item.cost_coin = Whole(p, item.cost_coin); break;
                case "cost_diamond": item.cost_diamond = Whole(p, item.cost_diamond); break;
                case "isCoin": item.isCoin = Flag(p, item.isCoin); break;
                case "DIAMOND_COST": item.DIAMOND_COST = Whole(p, item.DIAMOND_COST); break;
                case "COIN_COST": item.COIN_COST = Whole(p, item.COIN_COST); break;
                case "requirementList": item.requirementList = Rows(p); break;
                case "statusList": item.statusList = Rows(p); break;
                case "itemOption":
                    var poolName = Text(p, "");
                    // Items naming the same pool share one ItemOption object. Rolling and reading
                    // do not disturb it, since the pool hands out copies of its lines.
                    if (pools.TryGetValue(poolName, out var pool)) item.itemOption = pool;
                    else Warn($"names the unknown option pool \"{poolName}\"");
                    break;
                default: Warn($"has an unknown key \"{p.Name}\""); break;
            }
        }

        /// <summary>Use values are downloaded data: they are checked here and again when used.</summary>
        void CheckUseValue(ItemData item)
        {
            // Only warns: the item stays in the catalogue with the value as read. Items that
            // cannot be activated are not checked.
            if (!item.canActive) return;
            switch (item.activeType)
            {
                case ActiveItemType.Properties:
                    // Tries the formula once, with 1 as its argument, and discards the result.
                    if (!item.TryGetActiveValue(1, out _)) Warn("has a use formula that is refused");
                    break;
                case ActiveItemType.HairStyle:
                    if (!ItemStringParts.TryDigits(item.active_give_Value, out _)) Warn("has a hair index that is not a whole number");
                    break;
                case ActiveItemType.HairColor:
                    // Exactly six digits without a prefix: "FFCC00" passes, "#FFCC00" has seven
                    // characters and is reported.
                    if (item.active_give_Value.Length != 6 || !item.active_give_Value.All(char.IsAsciiHexDigit)) Warn("has a hair colour that is not six hex digits");
                    break;
            }
        }

        /// <summary>
        /// Adds to the item's list line by line; a line without a usable code is skipped and the
        /// others still count.
        /// </summary>
        void ReadBoxContents(ItemData item, JsonProperty p)
        {
            if (p.Value.ValueKind != JsonValueKind.Array)
            {
                Warn("has an active_give_item that is not an array");
                return;
            }
            foreach (var line in p.Value.EnumerateArray())
            {
                if (line.ValueKind != JsonValueKind.Object || !line.TryGetProperty("itemData", out var codeElement) || codeElement.ValueKind != JsonValueKind.String)
                {
                    Warn("has a box line without an \"itemData\" code");
                    continue;
                }
                var reward = new ActiveItemReward();
                if (line.TryGetProperty("count", out var countElement))
                {
                    // A count of 0, 1.5 or "2" is reported, but the line stays with the reward's
                    // default count.
                    if (countElement.ValueKind == JsonValueKind.Number && countElement.TryGetInt32(out var n) && n >= 1) reward.count = n;
                    else Warn("has a box line whose count is not a whole number of 1 or more");
                }
                // The reward enters the list with its item still unresolved; ResolveReferences
                // fills that in.
                item.active_give_item.Add(reward);
                boxContents.Add((item, reward, codeElement.GetString()!));
            }
        }

        /// <summary>
        /// Must run once the pool is complete. A reference that finds nothing is set to null and
        /// reported, while the item or box line that holds it stays.
        /// </summary>
        public void ResolveReferences(ItemPool pool)
        {
            // The same choice as ItemPool.ReadItemString makes, first match with an icon, so a
            // reference leads to the definition that an item string would use.
            ItemData? Find(string code) => pool.itemList.FirstOrDefault(i => i.itemCode == code && i.itemIcon != null);
            foreach (var (item, code) in nextLevels)
            {
                where = "item " + item.itemCode;
                item.nextLevel = Find(code);
                if (item.nextLevel == null) Warn($"names the unknown next level \"{code}\"");
            }
            foreach (var (item, reward, code) in boxContents)
            {
                where = "item " + item.itemCode;
                reward.itemData = Find(code);
                if (reward.itemData == null) Warn($"gives the unknown item \"{code}\"");
            }
            // Reports only; all definitions stay listed, and the count includes those without an
            // icon.
            foreach (var group in pool.itemList.GroupBy(i => i.itemCode).Where(g => g.Count() > 1))
                Log.Warning($"Item catalogue: code {group.Key} is defined {group.Count()} times; the first with an icon is used");
        }

        /// <summary>
        /// Refuses an empty code and the three characters that would break up an item string.
        /// </summary>
        static bool IsCodeSafe(string code) => code.Length > 0 && code.IndexOfAny(['|', '+', ',']) < 0;

        /// <summary>
        /// The text continues the label, so callers start with a verb: "Item catalogue: item sword
        /// has no icon".
        /// </summary>
        void Warn(string what) => Log.Warning($"Item catalogue: {where} {what}");

        /// <summary>
        /// An empty text is accepted here; callers that need more test for it themselves.
        /// </summary>
        string Text(JsonProperty p, string fallback)
        {
            if (p.Value.ValueKind == JsonValueKind.String) return p.Value.GetString()!;
            Warn($"has a \"{p.Name}\" that is not text");
            return fallback;
        }

        /// <summary>
        /// The kind is tested first because TryGetInt32 throws on anything but a number. It returns
        /// false for 1.5 or 3000000000, so fractions and overflow end in the fallback like negative
        /// values.
        /// </summary>
        int Whole(JsonProperty p, int fallback)
        {
            if (p.Value.ValueKind == JsonValueKind.Number && p.Value.TryGetInt32(out var v) && v >= 0) return v;
            Warn($"has a \"{p.Name}\" that is not a whole number of 0 or more");
            return fallback;
        }

        /// <summary>
        /// A number too large for a float can come back as infinity, which IsFinite turns away.
        /// Negative values are allowed.
        /// </summary>
        float Real(JsonProperty p, float fallback)
        {
            if (p.Value.ValueKind == JsonValueKind.Number && p.Value.TryGetSingle(out var v) && float.IsFinite(v)) return v;
            Warn($"has a \"{p.Name}\" that is not a number");
            return fallback;
        }

        /// <summary>
        /// Only the JSON literals count; the text "true" or the number 1 gives the fallback.
        /// </summary>
        bool Flag(JsonProperty p, bool fallback)
        {
            if (p.Value.ValueKind is JsonValueKind.True or JsonValueKind.False) return p.Value.GetBoolean();
            Warn($"has a \"{p.Name}\" that is not true or false");
            return fallback;
        }

        /// <summary>
        /// Names are compared exactly, so "hairStyle" does not select HairStyle. After that test
        /// Parse cannot fail.
        /// </summary>
        T Named<T>(JsonProperty p, T fallback) where T : struct, Enum
        {
            // Names only: a number in the text would select whatever value happens to sit at that position.
            if (p.Value.ValueKind == JsonValueKind.String && Enum.GetNames<T>().Contains(p.Value.GetString()))
                return Enum.Parse<T>(p.Value.GetString()!);
            Warn($"has a \"{p.Name}\" that is not one of {string.Join(", ", Enum.GetNames<T>())}");
            return fallback;
        }

        /// <summary>
        /// Null for an empty or non-text name, without asking the look-up, and also when the
        /// look-up knows no such sprite.
        /// </summary>
        Sprite? Icon(JsonProperty p)
        {
            var name = Text(p, "");
            return name.Length == 0 ? null : icons(name);
        }

        /// <summary>
        /// All or nothing: one bad entry keeps the whole fallback table. Four is also the number of
        /// entries that ItemOptionData.Copy carries over.
        /// </summary>
        float[] Stars(JsonProperty p, float[] fallback)
        {
            if (p.Value.ValueKind == JsonValueKind.Array && p.Value.GetArrayLength() == 4
                && p.Value.EnumerateArray().All(e => e.ValueKind == JsonValueKind.Number && e.TryGetSingle(out var f) && float.IsFinite(f)))
                return p.Value.EnumerateArray().Select(e => e.GetSingle()).ToArray();
            Warn("has \"stars\" that are not four numbers");
            return fallback;
        }

        /// <summary>
        /// The length of the default list sets how many texts are required, because each position
        /// belongs to one language. A shorter or longer list is refused as a whole.
        /// </summary>
        List<string> Texts(JsonProperty p, List<string> fallback)
        {
            var count = fallback.Count;
            if (p.Value.ValueKind == JsonValueKind.Array && p.Value.GetArrayLength() == count && p.Value.EnumerateArray().All(e => e.ValueKind == JsonValueKind.String))
                return p.Value.EnumerateArray().Select(e => e.GetString()!).ToList();
            Warn($"has a \"{p.Name}\" that is not a list of {count} texts, one per language");
            return fallback;
        }

        /// <summary>
        /// An entry that is not text voids the list, whereas a name the look-up does not know is
        /// only left out.
        /// </summary>
        List<SuitData> Looks(JsonProperty p)
        {
            if (p.Value.ValueKind != JsonValueKind.Array || !p.Value.EnumerateArray().All(e => e.ValueKind == JsonValueKind.String))
            {
                Warn("has a \"suitDataList\" that is not a list of look names");
                return [];
            }
            // Without a look-up the names are not checked, so no warning appears for them.
            if (looks == null) return [];
            var list = new List<SuitData>();
            foreach (var name in p.Value.EnumerateArray().Select(e => e.GetString()!))
            {
                var look = looks(name);
                if (look != null) list.Add(look);
                else Warn($"names the unknown look \"{name}\"");
            }
            return list;
        }

        /// <summary>
        /// Starts from an empty list, so the result replaces the item's default rows even when the
        /// value is not an array. Faulty rows are skipped one by one.
        /// </summary>
        List<InputOutputData> Rows(JsonProperty p)
        {
            var rows = new List<InputOutputData>();
            if (p.Value.ValueKind != JsonValueKind.Array)
            {
                Warn($"has a \"{p.Name}\" that is not an array");
                return rows;
            }
            foreach (var line in p.Value.EnumerateArray())
            {
                // Each kind is tested before its value is read, and the chain stops at the first
                // failure. Unlike Whole, this accepts negative values.
                if (line.ValueKind == JsonValueKind.Object
                    && line.TryGetProperty("id", out var id) && id.ValueKind == JsonValueKind.String
                    && line.TryGetProperty("value", out var value) && value.ValueKind == JsonValueKind.Number && value.TryGetInt32(out var v))
                {
                    // The status code is optional: a missing or non-text one becomes an empty text
                    // without a warning.
                    var statusType = line.TryGetProperty("statusType", out var st) && st.ValueKind == JsonValueKind.String ? st.GetString()! : "";
                    rows.Add(new InputOutputData(id.GetString()!, v, statusType));
                }
                else Warn($"has a \"{p.Name}\" row without a text id and a whole value");
            }
            return rows;
        }
    }
}
