using System.Numerics;
using Game.progression.tutorial;
using Game.shell.data;
using Game.shell.dev;
using Game.shell.language;
using Game.shell.signin;
using Game.shell.ui;
using Platform.Core;
using Platform.Engine;
using Platform.Input;
using Platform.Rendering;
using Platform.UI.Events;
using Platform.UI.Widgets;
using Platform.World2D;

namespace Game.lobby;

/// <summary>
/// The player's character in the lobby: a drag anywhere outside the interface pushes it (dragging right pushes
/// it left, as if pulling the village along), the animation follows its speed, and its first child, the
/// dressed figure, turns to face where it walks. The first push finishes the tutorial's walking lesson.
/// </summary>
public class CharacterDragMove : Behaviour
{
    public const float ForcePerScreen = -1500f;
    public const float MaxDelta = 0.15f;
    public const float MinDelta = 0.0025f;

    public static CharacterDragMove? instance;

    public Rigidbody2D? rig;
    public Animator? animate;
    public float saveXPos;
    public bool isDrag;
    public float maxSpeed = 12f;
    public float timeToPhysics;

    /// <summary>The push of one frame's pointer movement (a fraction of the screen width); none below the threshold.</summary>
    public static Vector2? DragForce(float delta, bool clamp = true)
    {
        if (clamp) delta = Math.Clamp(delta, -MaxDelta, MaxDelta);
        return MathF.Abs(delta) >= MinDelta ? new Vector2(delta * ForcePerScreen, 0) : null;
    }

    protected override void OnCreate()
    {
        instance = this;
        Clock.TargetFrameRate = 60;
        rig = GetBehaviour<Rigidbody2D>();
        UiFactory.EnsureEventSystem();
    }

    protected override void OnDestroyed()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }

    protected override void OnUpdate()
    {
        if (Drag(ref isDrag, ref saveXPos, clamp: true) is { } force)
        {
            rig?.AddForce(force);
            TutorialManager.Finish(T_Static.TUTORIAL_MOVE);
        }
        FollowVelocity(Owner, rig, animate);
    }

    /// <summary>
    /// One frame of a drag, for every character the player walks: a press outside the interface starts it
    /// (unless a window is open or a lesson that leads to a window shows), the release ends it, and the
    /// pointer's movement since the last frame gives this frame's push (null for none).
    /// </summary>
    public static Vector2? Drag(ref bool isDrag, ref float saveXPos, bool clamp)
    {
        var x = PointerX();
        Vector2? push = null;
        // The lessons that lead to a window keep the character still, so the press reaches the window's opener.
        var leadsToWindow = T_Static.Shows(T_Static.TUTORIAL_OPEN_CRAFT) || T_Static.Shows(T_Static.TUTORIAL_OPEN_PROFILE)
            || T_Static.Shows(T_Static.TUTORIAL_OPEN_INVENTORY);
        if (!WindowsBase.isOpen && !(InputState.WentDown() && leadsToWindow))
        {
            if (InputState.WentDown() && !PressOnInterface())
            {
                isDrag = true;
                saveXPos = x;
            }
            if (isDrag) push = DragForce(x - saveXPos, clamp);
            if (InputState.WentUp() && isDrag) isDrag = false;
        }
        saveXPos = x;
        return push;
    }

    /// <summary>What the log says, while a trace runs, once the player's character's body takes pushes (after its
    /// first second in a scene).</summary>
    public const string FreeLine = "Character: the body takes pushes.";

    /// <summary>
    /// Whether the press is on the interface. A tutorial step's dim is not, for walking: it keeps taps from what
    /// lies under it, but a drag on it walks, so the player can bring a step's target into view (the steps that
    /// hold the character still have refused the press before).
    /// </summary>
    static bool PressOnInterface()
    {
        if (EventSystem.Current is not { } events || !events.IsPointerOverUi()) return false;
        var hits = events.Pointer.Hits;
        return hits.Count == 0 || !TutorialStepView.IsDim(hits[0].Object);
    }

    protected override void OnLateUpdate() => LimitBody(Owner, rig, maxSpeed, ref timeToPhysics);

    /// <summary>
    /// What every walking figure does with its body each frame: the walk animation runs at the speed, and the
    /// figure (the first child) turns to where it walks.
    /// </summary>
    public static void FollowVelocity(SceneObject owner, Rigidbody2D? rig, Animator? animate)
    {
        if (rig == null) return;
        var vx = rig.Velocity.X;
        animate?.SetFloat("MoveSpeed", MathF.Abs(vx / 10f));
        if (MathF.Abs(vx) >= 0.025f && owner.ChildCount > 0)
        {
            // The figure is drawn facing left; a body moving right shows it mirrored.
            var figure = owner.GetChild(0).Transform;
            var scale = figure.LocalScale;
            figure.LocalScale = scale with { X = vx >= 0 ? -MathF.Abs(scale.X) : MathF.Abs(scale.X) };
        }
    }

    /// <summary>After all updates: the speed cap, the body frozen for its first second, and a fall caught at y -8.</summary>
    public static void LimitBody(SceneObject owner, Rigidbody2D? rig, float maxSpeed, ref float timeToPhysics)
    {
        if (rig == null) return;
        if (rig.Speed > maxSpeed) rig.Velocity = Vector2.Normalize(rig.Velocity) * maxSpeed;
        var held = timeToPhysics <= 1f;
        timeToPhysics += Clock.DeltaTime;
        rig.Simulated = timeToPhysics > 1f;
        if (held && rig.Simulated && InputTrace.IsOn) Log.Info(FreeLine);
        var p = owner.Transform.Position;
        if (p.Y <= -8f) owner.Transform.Position = new Vector3(p.X, -4f, 0);
    }

    /// <summary>The pointer's x as a fraction of the screen width.</summary>
    public static float PointerX() => Screen.Width > 0 ? InputState.PointerPosition.X / Screen.Width : 0f;
}
