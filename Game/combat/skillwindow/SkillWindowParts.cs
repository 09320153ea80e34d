using Platform.Engine;
using Platform.UI.Widgets;

namespace Game.combat.skillwindow;

/// <summary>What <see cref="SkillWindowLayout"/> made for the skill window's two pages: the page tabs, the
/// pages, the two upgrade buttons under the detail, the detail itself, the class tabs' marks (class k's at
/// k), the ability cards (skill i's at i), the active slots, the passives' buttons (passive i's at i) and the
/// passive points.</summary>
public sealed record SkillWindowParts(
    Button AbilityTab,
    Button PassiveTab,
    SceneObject AbilityPage,
    SceneObject PassivePage,
    Button UpgradeAbility,
    Button UpgradePassive,
    SkillDetailParts Detail,
    IReadOnlyList<SceneObject> ClassMarks,
    IReadOnlyList<SkillCardParts> Cards,
    IReadOnlyList<SkillSlotParts> Slots,
    IReadOnlyList<PassiveButtonParts> Passives,
    Text PassivePoints);
