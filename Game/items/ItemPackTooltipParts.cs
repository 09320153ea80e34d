using Platform.UI.Widgets;

namespace Game.items;

/// <summary>The item tooltip's page for a pack of items: its title and the cells of the items, each an icon
/// (cell j's at j) with its count.</summary>
public sealed record ItemPackTooltipParts(Text Name, IReadOnlyList<Image> Icons, IReadOnlyList<Text> Counts);
