using Platform.Engine;
using Platform.UI.Widgets;
using Platform.World2D;

namespace Game.progression.loginbonus;

/// <summary>One day card of the login bonus: the card's button, the glow that pulses while the day can be
/// claimed, the lock cover of a day still ahead and the claimed mark.</summary>
public sealed record DayCardParts(Button Card, Animator Glow, SceneObject Lock, SceneObject Claimed);
