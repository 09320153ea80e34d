using System.Collections;
using System.Numerics;
using Game.combat.attacks;
using Platform.Engine;

namespace Game.combat.units;

/// <summary>
/// Shakes the battle camera: four jolts of alternating sign, each 0.7 of the one before, then back. A shake
/// asked for while one runs starts over from the camera's rest position, so the camera always comes back
/// where it was.
/// </summary>
public class CameraShake : Behaviour
{
    public static CameraShake? instance;
    public static Vector3 origianl_pos;

    Routine? running;

    protected override void OnStart()
    {
        instance = this;
        origianl_pos = Transform.Position;
    }

    protected override void OnDestroyed()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }

    public void Shake(float scale)
    {
        if (!IsActiveAndEnabled) return;
        if (running is { IsRunning: true })
        {
            StopRoutine(running);
            Transform.Position = origianl_pos;
        }
        else origianl_pos = Transform.Position;
        running = StartRoutine(Camera_shaking(scale));
    }

    public IEnumerator Camera_shaking(float _scale)
    {
        var offset = new Vector3(CombatRandom.Range(-0.3f * _scale, 0.3f * _scale), 0.1f, 0);
        for (var i = 0; i < 4; i++)
        {
            Transform.Position += offset;
            yield return Wait.Seconds(0.03f);
            offset *= -0.7f;
        }
        Transform.Position = origianl_pos;
    }
}
