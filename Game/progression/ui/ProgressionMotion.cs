using Platform.Engine;
using Platform.World2D;

namespace Game.progression.ui;

/// <summary>
/// The small motions of the progression screens, as animator states the windows play by name: "Idle" (at
/// rest), "Complete" (a step or day that can be taken swells and settles, looping), "touch_me" (a lobby
/// button with something waiting rocks, then rests a moment, looping) and "RewardIn" (a gift list pops in
/// once). They move only the scale and the turn of the object they sit on, so they fit any layout.
/// </summary>
public static class ProgressionMotion
{
    public const string Idle = "Idle";
    public const string Complete = "Complete";
    public const string TouchMe = "touch_me";
    public const string RewardIn = "RewardIn";

    /// <summary>A controller with the four states, starting in <paramref name="startState"/>.</summary>
    public static AnimationController Controller(string startState = Idle) => new()
    {
        Name = "Progression",
        DefaultState = startState,
        Clips =
        [
            Clip(Idle, loop: true, scale: [(0, 1)], turn: [(0, 0)]),
            Clip(Complete, loop: true, scale: [(0, 1), (0.4f, 1.12f), (0.8f, 1)]),
            Clip(TouchMe, loop: true, scale: [(0, 1), (0.15f, 1.1f), (0.45f, 1), (1.4f, 1)], turn: [(0, 0), (0.1f, -10), (0.2f, 10), (0.3f, -6), (0.4f, 0), (1.4f, 0)]),
            Clip(RewardIn, loop: false, scale: [(0, 0.6f), (0.16f, 1.06f), (0.26f, 1)]),
        ],
        States =
        [
            new AnimationState { Name = Idle, Clip = Idle },
            new AnimationState { Name = Complete, Clip = Complete },
            new AnimationState { Name = TouchMe, Clip = TouchMe },
            new AnimationState { Name = RewardIn, Clip = RewardIn },
        ],
    };

    /// <summary>Puts an animator with the states on <paramref name="target"/>.</summary>
    public static Animator Add(SceneObject target, string startState = Idle) =>
        target.AddBehaviour<Animator>(a => a.Controller = Controller(startState));

    /// <summary>Stops a looping motion and leaves the object at rest, unturned and at its own size.</summary>
    public static void Stop(Animator? animator)
    {
        if (animator == null) return;
        animator.Enabled = false;
        animator.Transform.LocalRotation = 0;
        animator.Transform.LocalScale = System.Numerics.Vector3.One;
    }

    /// <summary>Runs a motion that <see cref="Stop"/> ended, from its start.</summary>
    public static void Run(Animator? animator, string state)
    {
        if (animator == null) return;
        var starting = !animator.Enabled;
        animator.Enabled = true;
        if (starting || animator.CurrentStateName != state) animator.Play(state);
    }

    static AnimationClip Clip(string name, bool loop, (float Time, float Size)[] scale, (float Time, float Degrees)[]? turn = null)
    {
        var track = new BoneTrack { Path = "" };
        track.Scale.AddRange(scale.Select(k => new VectorKey(k.Time, k.Size, k.Size)));
        if (turn != null) track.Rotation.AddRange(turn.Select(k => new FloatKey(k.Time, k.Degrees)));
        return new AnimationClip { Name = name, Loop = loop, Tracks = [track] };
    }
}
