using Platform.UI.Widgets;

namespace Game.battle_modes.worldboss;

/// <summary>A row of the world boss ranking (the list's template and every copy, and the player's own row):
/// the place, the name and the damage.</summary>
public sealed record RankRowParts(Text Rank, Text Name, Text Damage);
