using Platform.Engine;

namespace Game.shops.promotions;

/// <summary>One entry of the promotion window: its end in server seconds (-1: never) and its objects, the tab
/// button first, then the panel that carries a <see cref="PromotionBase"/>, then what hides with them.</summary>
public sealed class PromotionWindowData
{
    public long timeout = -1;
    public List<SceneObject> showObject = [];
}
