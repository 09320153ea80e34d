using Platform.Engine;

namespace Game.shops;

/// <summary>A shopkeeper the layout made: its object, which takes the tap, and the light that marks it.</summary>
public sealed record ShopkeeperParts(SceneObject Keeper, SceneObject Light);
