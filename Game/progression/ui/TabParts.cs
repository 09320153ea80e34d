using Platform.Engine;
using Platform.UI.Widgets;

namespace Game.progression.ui;

/// <summary>A page tab made by <see cref="ProgressionLayout.Tab"/>: the button and its red alert mark.</summary>
public sealed record TabParts(Button Button, SceneObject Alert);
