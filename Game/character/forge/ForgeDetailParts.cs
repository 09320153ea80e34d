using Platform.Engine;
using Platform.UI.Widgets;

namespace Game.character.forge;

/// <summary>
/// A detail panel of the re-roll's choice, as <see cref="CraftWindowLayout.DetailPanel"/> makes it: the panel,
/// the item's name, icon and rarity, the requirements row with its level, STR, AGI and INT texts, the stat and
/// option lists (filled with copies of the detail row) and the separators above the three groups.
/// </summary>
public sealed record ForgeDetailParts(
    SceneObject Panel,
    Text Name,
    Image Image,
    Text Rarity,
    SceneObject Require,
    IReadOnlyDictionary<string, Text> Requirements,
    SceneObject Status,
    SceneObject Option,
    SceneObject RequireLine,
    SceneObject StatusLine,
    SceneObject OptionLine);
