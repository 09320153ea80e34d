using Platform.Engine;
using Platform.UI.Widgets;

namespace Game.battle_modes.souls;

/// <summary>
/// What <see cref="Soul_ManagerLayout"/> made for the soul window: each colour tab's selected mark and its
/// band behind it, the three tier slots, the four stat rows, and each colour's four value texts (colour c,
/// row r at [c][r]).
/// </summary>
public sealed record SoulWindowParts(
    IReadOnlyList<SceneObject> TabMarks,
    IReadOnlyList<Image> Bands,
    IReadOnlyList<SoulTierParts> Tiers,
    IReadOnlyList<SoulOptionParts> Options,
    IReadOnlyList<IReadOnlyList<Text>> Values);
