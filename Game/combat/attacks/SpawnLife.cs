/*
 * Plays a spawned effect from its age over its life and ends it through SpawnPool, with OnRespawn
 * rewinding a reused copy so its next update starts afresh.
 */
using System.Numerics;
using Game.shell.audio;
using Game.shell.data;
using Game.shell.dev;
using Game.shell.language;
using Game.shell.signin;
using Platform.Audio;
using Platform.Engine;
using Platform.Rendering;
using Platform.World2D;

namespace Game.combat.attacks;

/// <summary>The life of a spawned effect: it grows or shrinks, rises and fades over its time, plays its sound
/// as it starts, and then goes back to the pool.</summary>
public class SpawnLife : Behaviour, IPoolable
{
    public float life = 0.4f;
    public float startScale = 1;
    public float endScale = 1;
    public float rise;
    public AudioClip? sfx;

    float age;
    Vector3 from;
    SpriteRenderer? picture;
    Color colour = Color.White;
    bool begun;

    protected override void OnCreate()
    {
        picture = GetBehaviour<SpriteRenderer>();
        if (picture != null) colour = picture.Color;
    }

    void IPoolable.OnRespawn(Behaviour template)
    {
        age = 0;
        begun = false;
        if (picture != null) picture.Color = colour;
    }

    protected override void OnUpdate()
    {
        // The start waits for the first update because SpawnPool sets a reused copy's position
        // only after OnRespawn, where reading it would give a stale place.
        if (!begun)
        {
            begun = true;
            from = Transform.LocalPosition;
            if (sfx != null) AudioManager.PlaySFX(sfx, 1);
        }
        age += Clock.DeltaTime;
        var t = Math.Clamp(age / life, 0, 1);
        var s = startScale + (endScale - startScale) * t;
        // Keeps a mirrored effect mirrored, as the scale is overwritten on each update; a zero X
        // scale counts as unmirrored.
        var sign = MathF.Sign(Transform.LocalScale.X) is 0 ? 1 : MathF.Sign(Transform.LocalScale.X);
        Transform.LocalScale = new Vector3(s * sign, s, 1);
        Transform.LocalPosition = from + new Vector3(0, rise * t, 0);
        // Full alpha until 60% of the life, then a linear fade: at t = 0.8, half the starting
        // alpha is left.
        if (picture != null) picture.Color = colour.WithAlpha(colour.A * (t < 0.6f ? 1 : 1 - (t - 0.6f) / 0.4f));
        if (age >= life) SpawnPool.Despawn(Owner);
    }
}
