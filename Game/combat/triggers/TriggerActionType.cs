/*
 * Selects a custom trigger's action; after either PlaySFX value, CharacterCombat.CustomTrigger
 * skips the follow-up sound.
 */
namespace Game.combat.triggers;

/// <summary>What a custom trigger does.</summary>
public enum TriggerActionType
{
    NoAction = 0,
    SpawObject = 1,
    SpawObjectForAttack = 2,
    MoveForward = 3,
    MoveBack = 4,
    AddBuff = 5,
    PlaySFX = 6,
    PlaySFXListRandom = 7,
}
