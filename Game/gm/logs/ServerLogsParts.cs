using Platform.UI.Widgets;

namespace Game.gm.logs;

/// <summary>What the purchase-log browser fills: the list of cards with its card template, the back button, the path line and the detail box.</summary>
public sealed record ServerLogsParts(RecyclingList List, ListCell Card, Button Back, Text Path, LogViewBoxParts ViewBox);
