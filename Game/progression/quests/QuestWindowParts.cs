using Game.progression.ui;
using Platform.Engine;

namespace Game.progression.quests;

/// <summary>What <see cref="QuestWindowLayout"/> made for the quest window: the three page tabs and the
/// three pages (daily, weekly, adventure), and the daily and weekly pages' countdowns and combo rows.</summary>
public sealed record QuestWindowParts(IReadOnlyList<TabParts> Tabs, IReadOnlyList<SceneObject> Pages, QuestPeriodParts Daily, QuestPeriodParts Weekly);
