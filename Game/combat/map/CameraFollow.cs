using System.Numerics;
using Game.shell.ui;
using Platform.Engine;
using Platform.Rendering;
using Platform.World2D;

namespace Game.combat.map;

/// <summary>
/// The follow camera of the scenes where the hero walks, and the way windows turn the camera: a window
/// that opens at an NPC points <see cref="focus_target"/> at it, and every close points it back at the
/// player's unit. Away from the hero the camera glides; back on the hero it closes in ever faster until it
/// sticks. While a window is open the view draws back a little (the window zoom).
/// <para>
/// The camera is a 2D one: the view's depth (its <see cref="offset"/>'s z, the zoom and the correction for
/// the screen's shape) is kept as the camera's z, and the zoom widens the orthographic view by its share of
/// that depth. The walking follows through the scene's <see cref="FollowCamera"/>, which keeps the view
/// inside the scene's bounds; without one this behaviour moves the camera itself.
/// </para>
/// </summary>
[RunOrder(900)]
public class CameraFollow : Behaviour
{
    public const string CharacterName = "Character";

    public static CameraFollow? instance;

    public Vector3 offset = new(0, 0, -10);
    SceneObject? _focus_target;
    public SceneObject? _characterFocus;
    public float speed = 1;
    public float aspectRatio;
    public bool enable_zoom = true;
    public float zoom;
    public float max_zoom = 3;
    public float deltaTime;

    FollowCamera? follower;
    Action<SceneObject>? otherSetter;
    Camera? view;
    float baseSize;

    /// <summary>What the camera follows; windows and tutorial steps set it.</summary>
    public SceneObject? focus_target
    {
        get => _focus_target;
        set
        {
            _focus_target = value;
            if (follower != null) follower.Target = value;
        }
    }

    protected override void OnStart()
    {
        instance = this;
        follower = GetBehaviour<FollowCamera>();
        view = GetBehaviour<Camera>();
        baseSize = view?.OrthographicSize ?? 0;
        _characterFocus = SceneObject.FindByPath(CharacterName);
        focus_target ??= _characterFocus;
        // The battle modes' windows turn the camera through this follower while it stands.
        otherSetter = Game.battle_modes.CameraFocus.SetTarget;
        Game.battle_modes.CameraFocus.SetTarget = target => focus_target = target;
    }

    protected override void OnDestroyed()
    {
        if (ReferenceEquals(instance, this)) instance = null;
        if (otherSetter != null) Game.battle_modes.CameraFocus.SetTarget = otherSetter;
    }

    protected override void OnFixedUpdate()
    {
        var t = Clock.FixedDeltaTime;
        aspectRatio = AspectRatio(Screen.Height, Screen.Width);
        if (focus_target is not { IsAlive: true } target) return;
        if (enable_zoom) zoom = Zoom(zoom, max_zoom, WindowsBase.isOpen, t);
        deltaTime = Smoothing(deltaTime, ReferenceEquals(target, _characterFocus), speed);
        var p = Transform.Position;
        var x = p.X;
        var y = p.Y;
        if (follower == null)
        {
            var d = Math.Clamp(deltaTime, 0, 1);
            var goal = target.Transform.Position;
            x += (goal.X + offset.X - x) * d;
            y += (goal.Y + offset.Y - y) * d;
        }
        Transform.Position = new Vector3(x, y, offset.Z + zoom + aspectRatio);
        if (view != null && baseSize > 0 && offset.Z != 0) view.OrthographicSize = baseSize * (1 + zoom / MathF.Abs(offset.Z));
    }

    /// <summary>The depth correction for the screen's shape: 0 at a height of 0.4 of the width, more for squarer screens.</summary>
    public static float AspectRatio(float height, float width) => width > 0 ? (height / width - 0.4f) * -30 : 0;

    /// <summary>Within this much of the full zoom the view comes to rest on it: what remains of the approach
    /// moves the picture by less than a twentieth of a pixel, yet would keep every frame changing (and the
    /// whole window repainted) for seconds more.</summary>
    const float ZoomRest = 1e-3f;

    /// <summary>One step of the window zoom: towards <paramref name="max"/> while a window is open (exactly
    /// <paramref name="max"/> once within <see cref="ZoomRest"/> of it), back to 0 at <paramref name="max"/>
    /// units a second (exactly 0 at the end) otherwise.</summary>
    public static float Zoom(float zoom, float max, bool windowOpen, float step)
    {
        if (windowOpen)
        {
            var next = zoom + (max - zoom) * MathF.Min(1, step);
            return MathF.Abs(max - next) <= ZoomRest ? max : next;
        }
        return zoom > 0 ? MathF.Max(0, zoom - max * step) : MathF.Min(0, zoom + max * step);
    }

    /// <summary>One step of the smoothing factor: slowly rising to 1 on the hero (snapping at 0.9), a glide of
    /// 0.05 x speed on anything else.</summary>
    public static float Smoothing(float factor, bool onHero, float speed)
    {
        factor = onHero ? factor + (1 - factor) / (200 / speed) : speed * 0.05f;
        return factor >= 0.9f ? 1 : factor;
    }
}
