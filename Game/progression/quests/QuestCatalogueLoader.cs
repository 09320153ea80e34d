using Game.items;
using Game.player;
using Platform.Core;
using Platform.Data;
using Platform.Rendering;

namespace Game.progression.quests;

/// <summary>
/// Reads the quest definitions from their JSON text (Content/item/QuestData.json, shipped in the "item"
/// bundle beside the item catalogue its rewards name):
/// <code>
/// { "fenlo_Quest_List": [quest], "weekly_Quest_List": [quest], "adventure_Quest_List": [quest],
///   "fenlo_quest_combo": quest, "weekly_quest_combo": quest, "battle_pass_free": quest, "battle_pass_paid": quest,
///   "battle_pass_week1" .. "battle_pass_week4": [quest], "VIP": quest, "bonusLogin": quest }
/// quest:  { "questName", "questType", "questDetail" (a text key, "[]" for the goal), "questIcon",
///           "questPropertiesIndex" (a counter name), "resetType" ("day", "week", ...), "biomIndex",
///           "goalList": [ { "goal", "rewards": [ { "optionIndex" ("Gold", "Diamond", "Item", "battlePass_exp"),
///           "itemData" (an item code), "amount" } ] } ] }
/// </code>
/// Every record is checked: a quest without levels, with an unknown counter or period, or beyond what its
/// list's level array holds is left out; a level or a reward line that cannot be paid is left out of its
/// quest; each with a log line. A list's quests take the list's own kind.
/// </summary>
public static class QuestCatalogueLoader
{
    /// <summary>The level arrays hold 30 quests per list and 30 levels per track; a combo holds 10 goals.</summary>
    public const int MaxQuests = 30;
    public const int MaxComboGoals = 10;
    public const int MaxTrackGoals = 30;

    // The file's record shapes: names and codes stay text here and are checked below.
    sealed class QuestFile
    {
        public List<QuestRecord?> fenlo_Quest_List = [];
        public List<QuestRecord?> weekly_Quest_List = [];
        public List<QuestRecord?> adventure_Quest_List = [];
        public QuestRecord? fenlo_quest_combo = null;
        public QuestRecord? weekly_quest_combo = null;
        public QuestRecord? battle_pass_free = null;
        public QuestRecord? battle_pass_paid = null;
        public List<QuestRecord?> battle_pass_week1 = [];
        public List<QuestRecord?> battle_pass_week2 = [];
        public List<QuestRecord?> battle_pass_week3 = [];
        public List<QuestRecord?> battle_pass_week4 = [];
        public QuestRecord? VIP = null;
        public QuestRecord? bonusLogin = null;
    }

    [Serializable]
    sealed class QuestRecord
    {
        public string questName = "";
        public string questType = "";
        public string questDetail = "";
        public string questIcon = "";
        public string questPropertiesIndex = "";
        public string resetType = "day";
        public int biomIndex = 1;
        public List<GoalRecord?> goalList = [];
    }

    [Serializable]
    sealed class GoalRecord
    {
        public int goal = 1;
        public List<RewardRecord?> rewards = [];
    }

    [Serializable]
    sealed class RewardRecord
    {
        public string optionIndex = "";
        public string itemData = "";
        public int amount = 1;
    }

    /// <summary>
    /// Fills the lobby's definitions from the text; false, with a log line, when the text is not the file at
    /// all (the lists then stay empty). <paramref name="items"/> finds a reward's item by code and
    /// <paramref name="icons"/> a card icon by name.
    /// </summary>
    public static bool Fill(QuestManagerInLobby target, string json, Func<string, ItemData?> items, Func<string, Sprite?> icons)
    {
        if (!RecordJson.TryFromJson<QuestFile>(json, out var file))
        {
            Log.Error("The quest definitions are not valid JSON; there are no quests.");
            return false;
        }
        var reader = new Reader(items, icons);
        target.fenlo_Quest_List = reader.List(file.fenlo_Quest_List, "fenlo_Quest_List", QuestType.Fenlo);
        target.weekly_Quest_List = reader.List(file.weekly_Quest_List, "weekly_Quest_List", QuestType.Week);
        target.adventure_Quest_List = reader.List(file.adventure_Quest_List, "adventure_Quest_List", QuestType.Adventure);
        target.battle_pass_week1 = reader.List(file.battle_pass_week1, "battle_pass_week1", QuestType.Battle_Pass_Week1);
        target.battle_pass_week2 = reader.List(file.battle_pass_week2, "battle_pass_week2", QuestType.Battle_Pass_Week2);
        target.battle_pass_week3 = reader.List(file.battle_pass_week3, "battle_pass_week3", QuestType.Battle_Pass_Week3);
        target.battle_pass_week4 = reader.List(file.battle_pass_week4, "battle_pass_week4", QuestType.Battle_Pass_Week4);
        target.fenlo_quest_combo = reader.Single(file.fenlo_quest_combo, "fenlo_quest_combo", QuestType.Fenlo, MaxComboGoals);
        target.weekly_quest_combo = reader.Single(file.weekly_quest_combo, "weekly_quest_combo", QuestType.Week, MaxComboGoals);
        target.battle_pass_free = reader.Single(file.battle_pass_free, "battle_pass_free", QuestType.Battle_Pass_Mission, MaxTrackGoals);
        target.battle_pass_paid = reader.Single(file.battle_pass_paid, "battle_pass_paid", QuestType.Battle_Pass_Mission, MaxTrackGoals);
        target.VIP = reader.Single(file.VIP, "VIP", QuestType.VIP, int.MaxValue);
        target.bonusLogin = reader.Single(file.bonusLogin, "bonusLogin", QuestType.Promotion, int.MaxValue);
        return true;
    }

    sealed class Reader(Func<string, ItemData?> items, Func<string, Sprite?> icons)
    {
        string where = "";

        void Warn(string what) => Log.Warning($"Quest definitions: {where} {what}");

        public List<QuestData> List(List<QuestRecord?> records, string list, QuestType kind)
        {
            var quests = new List<QuestData>();
            for (var i = 0; i < records.Count; i++)
            {
                where = $"{list}[{i}]";
                if (quests.Count == MaxQuests)
                {
                    Warn($"is left out: a list holds at most {MaxQuests} quests");
                    continue;
                }
                if (Quest(records[i], kind, int.MaxValue) is { } quest) quests.Add(quest);
            }
            return quests;
        }

        public QuestData? Single(QuestRecord? record, string name, QuestType kind, int maxGoals)
        {
            where = name;
            if (record == null) return null;
            var named = Parse<QuestType>(record.questType);
            return Quest(record, named ?? kind, maxGoals);
        }

        QuestData? Quest(QuestRecord? r, QuestType kind, int maxGoals)
        {
            if (r == null)
            {
                Warn("is left out: it is not a quest record");
                return null;
            }
            where += r.questName.Length > 0 ? $" \"{r.questName}\"" : "";
            if (r.questType.Length > 0 && Parse<QuestType>(r.questType) != kind) Warn($"names the kind \"{r.questType}\"; the list's kind {kind} is kept");
            var property = QuestProperties.IndexOf(r.questPropertiesIndex);
            if (property < 0)
            {
                Warn($"is left out: \"{r.questPropertiesIndex}\" is no counter a quest can count");
                return null;
            }
            if (Parse<CounterResetType>(r.resetType) is not { } reset)
            {
                Warn($"is left out: \"{r.resetType}\" is no counter period");
                return null;
            }
            var quest = new QuestData
            {
                questType = kind,
                questName = r.questName,
                questDetail = r.questDetail,
                questIcon = r.questIcon.Length > 0 ? icons(r.questIcon) : null,
                questPropertiesIndex = property,
                resetType = reset,
                biomIndex = r.biomIndex,
            };
            if (r.questIcon.Length > 0 && quest.questIcon == null) Warn($"names the unknown icon \"{r.questIcon}\"");
            if (property == QuestProperties.CurrentChapter && r.biomIndex < 1)
            {
                Warn("is left out: a chapter quest needs a biomIndex of 1 or more");
                return null;
            }
            foreach (var g in r.goalList)
            {
                if (quest.goalList.Count == maxGoals)
                {
                    Warn($"has more than {maxGoals} goals; the rest are left out");
                    break;
                }
                if (Goal(g, quest.goalList.Count) is { } goal) quest.goalList.Add(goal);
            }
            if (quest.goalList.Count == 0)
            {
                Warn("is left out: it has no level");
                return null;
            }
            return quest;
        }

        QuestGoal? Goal(GoalRecord? g, int level)
        {
            if (g == null || g.goal < 0)
            {
                Warn($"level {level} is left out: its goal must be a count of 0 or more");
                return null;
            }
            var goal = new QuestGoal { goal = g.goal };
            foreach (var line in g.rewards)
            {
                if (line == null || line.amount < 1)
                {
                    Warn($"level {level}: a reward line without an amount of 1 or more is left out");
                    continue;
                }
                var option = Array.IndexOf(Reward.option, line.optionIndex);
                if (option < 0)
                {
                    Warn($"level {level}: the reward \"{line.optionIndex}\" is none of {string.Join(", ", Reward.option)}; it is left out");
                    continue;
                }
                var reward = new Reward { optionIndex = option, amount = line.amount };
                if (option == Reward.Item)
                {
                    // A card shows three item cells: a fourth line would be paid without being shown.
                    if (goal.rewards.Count(x => x.optionIndex == Reward.Item) == QuestCardLayout.ItemCells)
                    {
                        Warn($"level {level}: more than {QuestCardLayout.ItemCells} item rewards; \"{line.itemData}\" is left out");
                        continue;
                    }
                    reward.itemData = items(line.itemData);
                    if (reward.itemData == null)
                    {
                        Warn($"level {level}: the item \"{line.itemData}\" is not in the item catalogue; it is left out");
                        continue;
                    }
                }
                goal.rewards.Add(reward);
            }
            return goal;
        }
    }

    static T? Parse<T>(string name) where T : struct, Enum =>
        Enum.GetNames<T>().Contains(name) ? Enum.Parse<T>(name) : null;
}
