using Platform.Engine;
using Platform.UI.Widgets;

namespace Game.progression.vip;

/// <summary>One tier's tab in the VIP window: the toggle, the alert of a gift waiting and the mark of the next tier.</summary>
public sealed record VipTierParts(Toggle Toggle, SceneObject Alert, SceneObject Next);
