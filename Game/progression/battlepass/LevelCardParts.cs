using Platform.Engine;
using Platform.UI.Widgets;

namespace Game.progression.battlepass;

/// <summary>
/// A level's card of the battle pass (the list's template and every copy, and the final card): the free
/// reward's slot, the premium rewards' two slots, the cover of a level ahead, the premium lock, the level
/// label, the mark of a level ahead, and the free and premium rewards' taken marks.
/// </summary>
public sealed record LevelCardParts(RewardSlotParts Free, IReadOnlyList<RewardSlotParts> Premium, SceneObject Ahead, SceneObject PremiumLock,
    Text Label, SceneObject AheadMark, SceneObject FreeTaken, SceneObject PremiumTaken);
