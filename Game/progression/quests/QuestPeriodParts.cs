using Platform.UI.Widgets;

namespace Game.progression.quests;

/// <summary>What the daily or the weekly page has beside its cards: the countdown to the reset (its fill and
/// its text) and the combo row (its progress bar and its steps).</summary>
public sealed record QuestPeriodParts(Image CountdownFill, Text Countdown, Image ComboProgress, IReadOnlyList<ComboStepParts> Steps);
