using Platform.Engine;
using Platform.UI.Widgets;

namespace Game.combat.skillwindow;

/// <summary>The detail panel of the skill window: the skill's icon and its lock, its name, the 30 level pips,
/// the requirement line, the active page's texts ("P1": the description and the level stats, with the
/// content the stats grow) and the passive page's ("P2": the buffs, with their content).</summary>
public sealed record SkillDetailParts(
    Image Icon,
    SceneObject Lock,
    Text Name,
    IReadOnlyList<Image> Pips,
    Text Require,
    SceneObject ActiveTexts,
    Text Description,
    Text Stats,
    SceneObject StatsContent,
    SceneObject PassiveTexts,
    Text Buffs,
    SceneObject BuffsContent);
