using Platform.Engine;
using Platform.UI.Widgets;

namespace Game.progression.battlepass;

/// <summary>The battle pass's header: the level, its EXP text and bar, the month's countdown, the two page
/// tabs, and the premium upgrade button with its price, or the premium mark once bought.</summary>
public sealed record BattlePassHeaderParts(Text Level, Text Exp, Image Bar, Text Countdown, Button Rewards, SceneObject RewardsAlert,
    Button Missions, SceneObject MissionsAlert, Button Upgrade, Text Price, SceneObject Premium);
