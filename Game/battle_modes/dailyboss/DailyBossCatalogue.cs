using Game.battle_modes.content;
using Game.combat.content;
using Game.items;
using Game.progression.quests;
using Platform.Core;
using Platform.Data;

namespace Game.battle_modes.dailyboss;

/// <summary>
/// The daily bosses as the content lists them (Content/item/BossDungeon.json), in card order:
/// <code>
/// { "bossList": [ { "bossName" (a text key), "bossTemplate" (a unit of the fight's content), "levelUnlock",
///   "fixed_gold", "fixed_diamond", "rewards": [ { "itemData" (an item code), "amount" } ] } ] }
/// </code>
/// A win pays exactly what the card and the result show: each reward line is an item whose count is the
/// line's amount, and coins and diamonds are paid through the fixed amounts, so the file has no currency lines.
/// Every record is checked: a boss whose unit the fight lacks is left out, as is a line whose item the
/// catalogue lacks or whose amount is below 1, and bosses beyond the ten the day's flags count (each logged).
/// </summary>
public static class DailyBossCatalogue
{
    [Serializable]
    sealed class BossFile
    {
        public List<BossRecord?> bossList = [];
    }

    [Serializable]
    sealed class BossRecord
    {
        public string bossName = "";
        public string bossTemplate = "";
        public int levelUnlock = 5;
        public int fixed_gold = 0;
        public int fixed_diamond = 0;
        public List<LineRecord?> rewards = [];
    }

    [Serializable]
    sealed class LineRecord
    {
        public string itemData = "";
        public int amount = 1;
    }

    /// <summary>The bosses of the content, with the live item catalogue and the fight's units.</summary>
    public static List<BossDungeonData> Load() =>
        Read(BattleModeContent.Text(BattleModeContent.BossAsset), code => ItemPoolManager.instance?.GetItemByString(code + "|1|"), CombatContent.Catalogue.units.ContainsKey);

    public static List<BossDungeonData> Read(string? json, Func<string, ItemData?> items, Func<string, bool> unitExists)
    {
        var bosses = new List<BossDungeonData>();
        if (json == null || !RecordJson.TryFromJson<BossFile>(json, out var file))
        {
            Log.Error("Daily boss: the boss list is missing or not JSON; there are no bosses.");
            return bosses;
        }
        const int limit = BossDungeon_window.DayFlags;
        for (var i = 0; i < file.bossList.Count; i++)
        {
            var where = $"Daily boss: boss {i}";
            if (file.bossList[i] is not { } r) continue;
            if (bosses.Count == limit)
            {
                Log.Warning($"{where} (\"{r.bossName}\") is beyond the {limit} bosses the day's flags count; it is left out.");
                continue;
            }
            if (!unitExists(r.bossTemplate))
            {
                Log.Warning($"{where}: the unit \"{r.bossTemplate}\" is not in the fight's content; the boss is left out.");
                continue;
            }
            var boss = new BossDungeonData
            {
                index = bosses.Count,
                bossTemplate = r.bossTemplate,
                bossName = r.bossName,
                levelUnlock = Math.Max(1, r.levelUnlock),
                fixed_gold = Math.Max(0, r.fixed_gold),
                fixed_diamond = Math.Max(0, r.fixed_diamond),
            };
            foreach (var line in r.rewards)
            {
                if (line == null || line.amount < 1 || items(line.itemData) is not { } item)
                {
                    Log.Warning($"{where}: the reward \"{line?.itemData}\" x{line?.amount} is not an item of the catalogue with an amount of 1 or more; it is left out.");
                    continue;
                }
                // The bag takes the item with its own count, so the count is the amount the card shows.
                var paid = item.CopyDefinition();
                paid.COUNT = line.amount;
                boss.rewards.Add(new Reward { optionIndex = Reward.Item, itemData = paid, amount = line.amount });
            }
            bosses.Add(boss);
        }
        return bosses;
    }
}
