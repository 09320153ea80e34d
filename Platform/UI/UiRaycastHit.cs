using Platform.Engine;

namespace Platform.UI;

/// <summary>A graphic under a screen point: its object, the graphic, and the root canvas that draws it.</summary>
public readonly record struct UiRaycastHit(SceneObject Object, Graphic Graphic, Canvas Canvas);
