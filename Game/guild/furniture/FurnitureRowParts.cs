using Platform.UI.Widgets;

namespace Game.guild.furniture;

/// <summary>One row of the furniture board: the piece's picture, its name and level, its progress and its donate button.</summary>
public sealed record FurnitureRowParts(Image Image, Text Name, Text Rank, Button Donate);
