using Platform.Engine;
using Platform.UI.Widgets;

namespace Game.combat.skillwindow;

/// <summary>One passive's button on the passive page: its behaviour, the selection frame, the icon, the
/// "level/max" line and the lock.</summary>
public sealed record PassiveButtonParts(PassiveSkillButton Button, SceneObject Frame, Image Icon, Text Level, SceneObject Lock);
