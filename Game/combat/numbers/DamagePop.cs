/*
 * Poses a floating number from its age alone, so setting the age to zero restarts the pop, rise
 * and fade together. It doesn't remove the object; past its life the last pose holds.
 */
using System.Numerics;
using Game.combat.attacks;
using Platform.Engine;

namespace Game.combat.numbers;

/// <summary>The motion of a floating number: it pops in larger than its size, settles, rises and fades out
/// over the last part of its life.</summary>
public class DamagePop : Behaviour, IPoolable
{
    public float popScale = 1.6f;
    public float scale = 1f;
    public float rise = 0.9f;
    public float fadeAfter = 1f;
    public float life = FontDamageCounter.LifeTime;

    float age;
    DamageText? text;

    void IPoolable.OnRespawn(Behaviour template) => age = 0;

    protected override void OnEnabled()
    {
        age = 0;
        // Poses at once, so a reused number doesn't keep its faded end pose until the next update.
        Apply();
    }

    protected override void OnUpdate()
    {
        age += Clock.DeltaTime;
        Apply();
    }

    void Apply()
    {
        const float growFor = 0.08f, settleFor = 0.22f;
        float s;
        // With the defaults, size grows from 0.8 to 1.6 by 0.08 s, then shrinks to 1 by 0.3 s.
        if (age < growFor) s = popScale * (0.5f + 0.5f * age / growFor);
        else if (age < growFor + settleFor) s = popScale + (scale - popScale) * ((age - growFor) / settleFor);
        else s = scale;
        var t = MathF.Min(1, age / life);
        Transform.LocalScale = new Vector3(s, s, 1);
        // Rises fast, then slows: 0.675 of 0.9 units at half its life. This overwrites local x
        // too, so sideways drift has to move another object.
        Transform.LocalPosition = new Vector3(0, rise * (1 - (1 - t) * (1 - t)), 0);
        text ??= GetBehaviourInChildren<DamageText>(includeInactive: true);
        // By default alpha is 0.5 at 1.25 s; the 0.01 floor prevents division by zero when life
        // equals fadeAfter.
        text?.SetAlpha(age <= fadeAfter ? 1 : MathF.Max(0, 1 - (age - fadeAfter) / MathF.Max(0.01f, life - fadeAfter)));
    }
}
