using Platform.Engine;
using Platform.UI.Layout;

namespace Platform.UI.Widgets;

/// <summary>The pieces of a window made by <see cref="UiFactory.Window"/>: put the window's own controls
/// under <see cref="Content"/>, and bind <see cref="Close"/> to the window's closing.</summary>
public sealed record UiWindowParts(SceneObject Root, Image Panel, Text Title, Button Close, RectTransform Content);
