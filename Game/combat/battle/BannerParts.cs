using Platform.UI.Widgets;

namespace Game.combat.battle;

/// <summary>What a battle's banner holds: its text.</summary>
public sealed record BannerParts(Text Text);
