using Game.items;
using Game.progression.quests;
using Game.shell.data;
using Game.shell.dev;
using Game.shell.language;
using Game.shell.rewards;
using Platform.Core;
using Platform.Data;

namespace Game.character.draws;

/// <summary>
/// The tables of one draw (Content/item/draws/fishing.json or rune.json): the key item the draw costs and
/// its weighted tables by name. A table becomes a <see cref="RandomData"/> over the live catalogue on first
/// use; a line whose item the catalogue lacks, or whose amount or weight is out of range, is logged and left
/// out, and a table name the draw does not know is logged and ignored.
/// </summary>
[Serializable]
public sealed class DrawTables
{
    public static readonly string[] FishingTables = ["random", "ur", "sr", "r", "n"];
    public static readonly string[] RuneTables = ["1", "2", "3"];

    /// <summary>The bait or ticket a draw costs, by item code.</summary>
    public string keyItem = "";

    public Dictionary<string, List<DrawEntry>> tables = [];

    /// <summary>Whole numbers of the draw by name (prices, guarantee lengths); a name not given takes the draw's default.</summary>
    public Dictionary<string, int> numbers = [];

    /// <summary>Chances of the draw by name, in percent.</summary>
    public Dictionary<string, float> chances = [];

    [NonSerialized]
    string source = "";

    [NonSerialized]
    readonly Dictionary<string, RandomData> built = [];

    public static DrawTables Read(string? json, string source, string[] names)
    {
        var draw = new DrawTables { source = source };
        if (json == null || !RecordJson.TryOverwrite(json, draw)) return draw;
        foreach (var name in draw.tables.Keys.Where(n => !names.Contains(n)).ToList())
        {
            Log.Warning($"\"{source}\": no draw uses the table \"{name}\"; it is left out.");
            draw.tables.Remove(name);
        }
        foreach (var name in names.Where(n => !draw.tables.ContainsKey(n)))
            Log.Warning($"\"{source}\": the table \"{name}\" is missing; that draw gives nothing.");
        return draw;
    }

    public int Number(string name, int fallback) => numbers.TryGetValue(name, out var n) && n >= 0 ? n : fallback;

    public float Chance(string name, float fallback) => chances.TryGetValue(name, out var c) && c is >= 0 and <= 100 ? c : fallback;

    /// <summary>The key item as a catalogue item, or null when the catalogue lacks it.</summary>
    public ItemData? KeyItem() => ItemPoolManager.instance?.GetItemByString(keyItem + "|1|");

    /// <summary>The weighted table of that name over the catalogue (empty when it is missing).</summary>
    public RandomData Table(string name)
    {
        if (built.TryGetValue(name, out var table)) return table;
        table = new RandomData();
        foreach (var entry in tables.GetValueOrDefault(name) ?? [])
        {
            var item = ItemPoolManager.instance?.GetItemByString(entry.item + "|1|");
            if (item == null || entry.amount < 1 || entry.amount > CharacterInventory.MaxStack || entry.weight < 0)
            {
                Log.Warning($"\"{source}\" table \"{name}\": the line {entry.item} x{entry.amount} (weight {entry.weight}) is not a drawable item; it is left out.");
                continue;
            }
            table.randomList.Add(new Reward { optionIndex = 2, itemData = item, amount = entry.amount, randomValue = entry.weight });
        }
        // Only a catalogue that has loaded gives a table worth keeping.
        if (ItemPoolManager.instance != null) built[name] = table;
        return table;
    }

    /// <summary>Whether a table of that name holds an item of this code.</summary>
    public bool Holds(string name, string itemCode) => Table(name).randomList.Any(r => r.itemData?.itemCode == itemCode);
}
