using Platform.Engine;
using Platform.UI.Widgets;

namespace Game.shops.mall;

/// <summary>A page's tab: its button, the "selected" mark shown while its page shows, and its "Frame", tinted by whether it is chosen.</summary>
public sealed record MallTabParts(Button Button, SceneObject Selected, Image Frame);
