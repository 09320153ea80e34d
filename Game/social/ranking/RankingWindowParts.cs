using Platform.Engine;
using Platform.UI.Widgets;

namespace Game.social.ranking;

/// <summary>
/// What the rankings window (<see cref="RankingWindow"/>) fills, as its layout made it: the page's title and
/// value heading, the four page buttons, the list with its busy marker and the line an empty or failed list
/// shows, the player's own row, and the preview: the selected entry's name and portrait, the stage its figure
/// stands on with its busy marker, and the button that opens the entry's profile.
/// </summary>
public sealed record RankingWindowParts(
    Text Title,
    Text ValueHeading,
    IReadOnlyList<Button> PageButtons,
    RecyclingList List,
    SceneObject Loading,
    Text Empty,
    SceneObject MyRankRow,
    RankingCellParts MyRank,
    Text DisplayName,
    Image Avatar,
    SceneObject Stage,
    SceneObject CharacterLoading,
    Button ViewProfile);
