using System.Numerics;
using Game.combat.attacks;
using static Game.combat.attacks.ObjectForAttack;

namespace Game.combat.content;

/// <summary>An attack object as the content writes it: its picture, its trigger box, the fields of
/// <see cref="ObjectForAttack"/> and its on-hit and on-destroy triggers.</summary>
public sealed class AttackObjectRecord
{
    public string name = "";
    public string sprite = "";
    public float spriteScale = 1;
    public Vector2 size = Vector2.One;
    public Vector2 offset;
    public OFAType attackType;
    public OFAHitType targetType;
    public MovementType movementType;
    public Vector3 direction;
    public float speed;
    public bool stopMoveWhenHit = true;
    public float damageMultiply = 1;
    public bool freezeRotation;
    public AimingtType aimingType;
    public float knockBack;
    public bool destroyAfterHit = true;
    public float lifeTime = 3;
    public float frequency = 0.5f;
    public bool hitMultipleTime;
    public List<TriggerRecord> onHit = [];
    public List<TriggerRecord> onDestroy = [];
}
