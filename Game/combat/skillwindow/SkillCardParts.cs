using Platform.Engine;
using Platform.UI.Widgets;

namespace Game.combat.skillwindow;

/// <summary>One ability card of the active page: the card, its icon and name, the level badge and its number,
/// the alert of a level that can be bought, the lock cover and its "Unlock lv." line, and the selection frame.</summary>
public sealed record SkillCardParts(
    SceneObject Card,
    Image Icon,
    Text Name,
    SceneObject LevelBadge,
    Text Level,
    SceneObject Alert,
    SceneObject Lock,
    Text Unlock,
    SceneObject Frame);
