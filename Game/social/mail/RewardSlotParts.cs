using Game.items;
using Platform.Engine;
using Platform.UI.Widgets;

namespace Game.social.mail;

/// <summary>One slot of a mail's reward: an item's cell, or a currency's icon with its amount, and the mark that it was claimed.</summary>
public sealed record RewardSlotParts(SceneObject Root, SlotObject Item, Image Currency, Text Amount, SceneObject Claimed);
