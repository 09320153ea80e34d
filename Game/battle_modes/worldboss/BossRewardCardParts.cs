using Platform.Engine;
using Platform.UI.Widgets;

namespace Game.battle_modes.worldboss;

/// <summary>A card of the world boss's reward block: its holder, an item's icon and count, a currency's icon
/// and amount.</summary>
public sealed record BossRewardCardParts(SceneObject Holder, Image Item, Text Count, Image Currency, Text Amount);
