using Game.combat.units;
using Game.player;
using Platform.Engine;

namespace Game.combat.content;

/// <summary>Puts the HP bar over a unit copied from a template (a template cannot hold one: the bar lives in the battle's canvas).</summary>
public class UnitBar : Behaviour
{
    public float height = 1.6f;

    protected override void OnStart()
    {
        if (GetBehaviour<CharacterStatusBase>() is { } status && GetBehaviour<CharacterCombat>() is { } combat)
            UnitFactory.AddBar(Owner, status, combat.team, height);
    }
}
