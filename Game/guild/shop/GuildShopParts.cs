using Platform.Engine;
using Platform.UI.Widgets;

namespace Game.guild.shop;

/// <summary>What the guild shop's layout made: the personal guild coin ("Coin/Value"), its loading sign ("Coin/Loading") and the grid the cards go under.</summary>
public sealed record GuildShopParts(Text Coin, SceneObject Loading, SceneObject Content);
