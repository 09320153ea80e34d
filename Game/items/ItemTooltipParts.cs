using Platform.Engine;
using Platform.UI.Widgets;

namespace Game.items;

/// <summary>
/// The item tooltip's page for one item (see <see cref="ItemOverlayLayout"/>): the head (the name, the craft
/// and no-stone marks, the upgrade level, the rank label and band), the requirement row with its four lines
/// (level, STR, AGI, INT), the stat and option lists with their separators, and the description with its line.
/// </summary>
public sealed record ItemTooltipParts(
    Text Name,
    SceneObject CanCraft,
    SceneObject CanNotUseStone,
    Text Upgrade,
    Text Rank,
    Image RankBand,
    SceneObject Require,
    SceneObject RequireLine,
    IReadOnlyList<Text> Requirements,
    SceneObject Status,
    SceneObject StatusLine,
    SceneObject Option,
    SceneObject OptionLine,
    SceneObject Detail,
    SceneObject DetailLine,
    Text Description);
