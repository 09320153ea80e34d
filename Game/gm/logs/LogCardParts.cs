using Platform.UI.Widgets;

namespace Game.gm.logs;

/// <summary>A card of the purchase-log browser: the button and its two texts. The template and each copy hold their own.</summary>
public sealed record LogCardParts(Button Button, Text First, Text Second);
