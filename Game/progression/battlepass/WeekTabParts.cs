using Platform.Engine;
using Platform.UI.Widgets;

namespace Game.progression.battlepass;

/// <summary>A week's tab of the mission page: its button, face and label, the selected mark and the alert.</summary>
public sealed record WeekTabParts(Button Button, Image Face, Text Label, SceneObject Selected, SceneObject Alert);
