using Platform.Engine;
using Platform.UI.Widgets;

namespace Game.gm.logs;

/// <summary>
/// The detail box of a purchase: its seven texts in their fixed order (the character's name, the buyer's uid,
/// the server as players count it, the day, the time, the store's order id, the price with the product) and
/// the button that opens the buyer in the character viewer.
/// </summary>
public sealed record LogViewBoxParts(SceneObject Root, IReadOnlyList<Text> Texts, Button Character);
