using Platform.Engine;
using Platform.UI.Widgets;

namespace Game.combat.skills;

/// <summary>One skill button of a battle: the button, the equipped ability's icon, the cooldown's radial fill
/// and its seconds.</summary>
public sealed record SkillButtonParts(SceneObject Button, Image Icon, Image Cooldown, Text Seconds);
