using Platform.Engine;
using Platform.UI.Widgets;

namespace Game.combat.skillwindow;

/// <summary>One active slot of the active page: the icon of the ability it holds and the lock of a slot the
/// player's level has not opened.</summary>
public sealed record SkillSlotParts(Image Icon, SceneObject Lock);
