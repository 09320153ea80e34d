using Platform.Engine;
using Platform.UI.Widgets;

namespace Game.shops.costumes;

/// <summary>One of the costume tab's six page buttons and its "selected" marker.</summary>
public sealed record PageButton(Button Button, SceneObject Selected);
