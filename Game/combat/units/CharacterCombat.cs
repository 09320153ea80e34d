using Game.player;
using Platform.Engine;

namespace Game.combat.units;

/// <summary>
/// The fighting side of a unit. The battle system builds on it; the unit model uses its team and its link
/// back to the status.
/// </summary>
public class CharacterCombat : Behaviour
{
    public Team team = Team.Team1;
    public CharacterStatusBase? characterStatus;
    public bool isPlayer;

    /// <summary>Binds the unit's status, fills its HP bars and arms the buffs placed on it.</summary>
    public virtual void Init()
    {
        characterStatus = isPlayer && PlayerStatus.instance != null ? PlayerStatus.instance : GetBehaviour<CharacterStatusBase>();
        if (characterStatus == null) return;
        characterStatus.combat = this;
        characterStatus._hp_p = characterStatus.GetMaxHp();
        characterStatus.__current_HP_Multiple = characterStatus.__max_HP_Multiple;
        if (!isPlayer) characterStatus.AddBuffFromEditorMode();
    }
}
