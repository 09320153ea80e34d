using Platform.Engine;
using Platform.UI.Widgets;

namespace Game.social.ranking;

/// <summary>
/// One ranking cell as its layout made it, the list's cells and the player's own row alike: the background (the
/// cell's own image), the rank-icon holder with its icon, the rank number, the name and the value.
/// </summary>
public sealed record RankingCellParts(Image Background, SceneObject IconHolder, Image Icon, Text Rank, Text Name, Text Value);
