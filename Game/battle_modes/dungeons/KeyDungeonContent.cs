using Game.battle_modes.content;
using Game.items;
using Game.progression.quests;
using Game.shell.rewards;
using Platform.Core;
using Platform.Data;

namespace Game.battle_modes.dungeons;

/// <summary>
/// The key dungeons as the content describes them (Content/item/KeyDungeon.json):
/// <code>
/// { "keyItem" (the key's item code), "tap": { "tap_damage", "cri", "tap_targethp", "timeout" },
///   "stoneLadder": [ { "fromLevel", "table" } ] (ascending, the first from level 0),
///   "stoneTables": [ { "table" (1 to 26), "entries": [ { "itemData", "amount", "weight" } ] } ] }
/// </code>
/// The stone stage draws from the table of the ladder's last band at or below the player's level. Every record
/// is checked: an entry whose item the catalogue lacks or whose amount or weight is below 1 is left out, as is a
/// band that names no table or does not climb (each logged); a missing file leaves the stages with the built-in
/// tuning and no stone tables.
/// </summary>
public sealed class KeyDungeonContent
{
    public const int Tables = 26;

    [Serializable]
    sealed class FileRecord
    {
        public string keyItem = "KEYDUN001";
        public TapRecord tap = new();
        public List<BandRecord?> stoneLadder = [];
        public List<TableRecord?> stoneTables = [];
    }

    [Serializable]
    public sealed class TapRecord
    {
        public float tap_damage = 10;
        public float cri = 10;
        public float tap_targethp = 50;
        public float timeout = 60;
    }

    [Serializable]
    sealed class BandRecord
    {
        public int fromLevel = 0;
        public int table = 0;
    }

    [Serializable]
    sealed class TableRecord
    {
        public int table = 0;
        public List<EntryRecord?> entries = [];
    }

    [Serializable]
    sealed class EntryRecord
    {
        public string itemData = "";
        public int amount = 1;
        public int weight = 1;
    }

    public string keyItem = "KEYDUN001";
    public TapRecord tap = new();

    /// <summary>randomData1 to randomData26 at indices 1 to 26 (index 0 unused).</summary>
    public readonly RandomData[] randomData = [.. Enumerable.Range(0, Tables + 1).Select(_ => new RandomData())];

    readonly List<(int FromLevel, int Table)> ladder = [];

    /// <summary>The number of the stone stage's table for a level (1 when the ladder is empty).</summary>
    public int TableFor(int level)
    {
        var table = 1;
        foreach (var (from, t) in ladder)
            if (level >= from) table = t;
        return table;
    }

    public static KeyDungeonContent Load() =>
        Read(BattleModeContent.Text(BattleModeContent.DungeonAsset), code => ItemPoolManager.instance?.GetItemByString(code + "|1|"));

    public static KeyDungeonContent Read(string? json, Func<string, ItemData?> items)
    {
        var content = new KeyDungeonContent();
        if (json == null || !RecordJson.TryFromJson<FileRecord>(json, out var file))
        {
            Log.Error("Key dungeons: the stage file is missing or not JSON; the stone stage has nothing to draw.");
            return content;
        }
        content.keyItem = file.keyItem;
        content.tap = file.tap ?? new TapRecord();
        foreach (var band in file.stoneLadder)
        {
            if (band == null) continue;
            var last = content.ladder.Count > 0 ? content.ladder[^1].FromLevel : -1;
            if (band.table < 1 || band.table > Tables || band.fromLevel <= last || (last < 0 && band.fromLevel != 0))
            {
                Log.Warning($"Key dungeons: the band from level {band.fromLevel} to table {band.table} does not climb from level 0 or names no table; it is left out.");
                continue;
            }
            content.ladder.Add((band.fromLevel, band.table));
        }
        foreach (var table in file.stoneTables)
        {
            if (table == null || table.table < 1 || table.table > Tables)
            {
                Log.Warning($"Key dungeons: a stone table numbered {table?.table} is not one of 1 to {Tables}; it is left out.");
                continue;
            }
            foreach (var e in table.entries)
            {
                if (e == null || e.amount < 1 || e.weight < 1 || items(e.itemData) is not { } item)
                {
                    Log.Warning($"Key dungeons: table {table.table}'s entry \"{e?.itemData}\" is not an item of the catalogue with an amount and a weight of 1 or more; it is left out.");
                    continue;
                }
                content.randomData[table.table].randomList.Add(new Reward { optionIndex = Reward.Item, itemData = item, amount = e.amount, randomValue = e.weight });
            }
        }
        return content;
    }
}
