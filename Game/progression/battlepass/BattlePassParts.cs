using Platform.Engine;
using Platform.UI.Widgets;

namespace Game.progression.battlepass;

/// <summary>What <see cref="BattlePassLayout"/> made for the battle-pass window: the header, the final level's
/// card, the four week tabs, the list the mission cards go in and the level of the level-up banner.</summary>
public sealed record BattlePassParts(BattlePassHeaderParts Header, LevelCardParts FinalCard, IReadOnlyList<WeekTabParts> Weeks,
    SceneObject MissionCards, Text LevelUpLevel);
