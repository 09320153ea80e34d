using Platform.UI.Widgets;

namespace Game.character.draws;

/// <summary>The price on a rune draw button: the icon of what it costs (a ticket or a diamond) and the amount.</summary>
public sealed record DrawPriceParts(Image Icon, Text Amount);
