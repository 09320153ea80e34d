using Game.combat.content;
using Platform.Engine;

namespace Game.combat.world;

/// <summary>One wave of a chapter: the monster that spawns, and how far the map runs past the previous wave's
/// spawn point before it does.</summary>
public class MonsterStage
{
    /// <summary>The monster's template; one tagged "Boss" or "MiniBoss" makes a boss wave. Made for each run from <see cref="unit"/>.</summary>
    public SceneObject? monsterTemplate;

    public float distance = 1;

    /// <summary>The content's unit this wave spawns.</summary>
    public string unit = "";

    /// <summary>"MiniBoss" for a wave that warns like a boss but counts as a monster; empty otherwise.</summary>
    public string tag = "";

    /// <summary>This wave's own strength (a boss or mini-boss is set apart from its chapter); none: the chapter's.</summary>
    public MonsterScale? scale;
}
