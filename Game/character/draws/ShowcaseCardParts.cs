using Game.items;
using Platform.UI.Widgets;

namespace Game.character.draws;

/// <summary>A showcase card (the template and every copy): its icon and the item's tooltip it holds on a press.</summary>
public sealed record ShowcaseCardParts(Image Icon, ItemDetailsButton Details);
