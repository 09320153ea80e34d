using System.Numerics;
using Platform.Data;
using Platform.Engine;
using Platform.World2D;

namespace Game.lobby.pets;

/// <summary>
/// A pet follows its owner in the lobby: pulled harder the farther it lags (beyond 3 units), trotting while
/// it moves, idling (now and then a hop) when it stands, and falling asleep after 10 s without moving; its
/// horizontal speed is capped and eased off a tenth every frame.
/// </summary>
public class AI_PetFollowInLobby : Behaviour
{
    public const float SleepAfter = 10f;

    public SceneObject? target;
    public float moveSpeed = 2f;
    public float maxSpeed = 5f;
    public Rigidbody2D? rig;
    public Animator? animator;
    public float sleepTimeout = SleepAfter;

    public static GameRandom random = GameRandom.Shared;

    protected override void OnStart()
    {
        rig ??= GetBehaviour<Rigidbody2D>();
    }

    protected override void OnUpdate()
    {
        if (target is not { IsAlive: true } || rig == null) return;
        var to = target.Transform.Position;
        var at = Transform.Position;
        if (Pull(new Vector2(at.X, at.Y), new Vector2(to.X, to.Y), moveSpeed) is { } pull) rig.AddForce(new Vector2(pull, 0));

        var vx = rig.Velocity.X;
        if (MathF.Abs(vx) >= 0.025f)
        {
            // The art faces left.
            var scale = Transform.LocalScale;
            Transform.LocalScale = scale with { X = vx >= 0 ? -1 : 1 };
            animator?.SetBool("move", true);
            animator?.SetBool("isSleep", false);
            sleepTimeout = SleepAfter;
        }
        else
        {
            animator?.SetBool("move", false);
            animator?.SetFloat("random", random.Range(0, 100));
            sleepTimeout -= Clock.DeltaTime;
            if (sleepTimeout <= 0) animator?.SetBool("isSleep", true);
        }
        rig.Velocity = rig.Velocity with { X = Damp(vx, maxSpeed) };
    }

    /// <summary>The horizontal pull towards the target: none within 3 units, then the base pull plus half the distance.</summary>
    public static float? Pull(Vector2 pet, Vector2 target, float moveSpeed)
    {
        var d = Vector2.Distance(pet, target);
        return d > 3f ? (moveSpeed + 0.5f * d) * (target.X > pet.X ? 1 : -1) : null;
    }

    /// <summary>The speed capped at <paramref name="max"/>, then eased off by a tenth.</summary>
    public static float Damp(float vx, float max)
    {
        vx = Math.Clamp(vx, -max, max);
        return vx + (0 - vx) / 10f;
    }
}
