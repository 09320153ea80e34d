namespace Game.combat.triggers;

/// <summary>Whom a custom trigger's buff or step acts on.</summary>
public enum Target
{
    Self = 0,
    AttackingEnemy = 1,
    AllFriend = 2,
    AllEnemy = 3,
}
