using Platform.Engine;
using Platform.UI.Widgets;

namespace Game.character.forge;

/// <summary>
/// One option row of the add-option tab: its backing (tinted by what the stone does to the line), the marks
/// of a line the stone adds, re-rolls or drops, the line's text and three stars, the cover of a missing line,
/// and the lock toggle with the lock it shows while the line is locked.
/// </summary>
public sealed record OptionRowParts(
    Image Row,
    SceneObject Add,
    SceneObject Reroll,
    SceneObject Lost,
    Text Text,
    IReadOnlyList<Image> Stars,
    SceneObject Missing,
    SceneObject Toggle,
    SceneObject Locked);
