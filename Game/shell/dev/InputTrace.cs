using System.Globalization;
using System.Numerics;
using Game.shell.ui;
using Platform.Core;
using Platform.Engine;
using Platform.Input;
using Platform.Rendering;
using Platform.UI.Widgets;
using Platform.World2D;

namespace Game.shell.dev;

/// <summary>
/// Beside the click trace, for a test that drives the window from outside: what the game took of the pointer
/// ("Pointer down at 640,110.", "Pointer at 700,110." while held and moving, "Pointer up at 760,110 after 0.250 s.",
/// the game time it was held) and of
/// the keyboard ("Typed: abc", the characters of a frame), when a
/// window's opening motion starts and ends ("A window opens.", "The window is in place.") and
/// when the view starts to move or zoom and when it has come to rest again ("View moving.", "View at rest."; not
/// while a window is open, since the world takes no taps behind it), so that
/// the test waits for these instead of for a time a busy machine may outlast.
/// </summary>
public sealed class InputTrace : Behaviour
{
    public const string DownLine = "Pointer down at ";
    public const string MoveLine = "Pointer at ";
    public const string UpLine = "Pointer up at ";
    public const string HeldLine = " after ";
    public const string TypedLine = "Typed: ";
    public const string PoppingLine = "A window opens.";
    public const string InPlaceLine = "The window is in place.";
    public const string MovingLine = "View moving.";
    public const string RestLine = "View at rest.";

    /// <summary>Game seconds, and frames, the camera must stay under <see cref="StillSpeed"/> to be at rest: a
    /// frame rate that a busy machine lowers does not lengthen the wait.</summary>
    const float StillSeconds = 0.15f;
    const int StillFrames = 3;

    /// <summary>Screen pixels a second the camera may move while counting as still.</summary>
    const float StillSpeed = 3f;

    static int running;

    /// <summary>Whether a trace runs: the game's other parts then say more of what the tests wait for.</summary>
    public static bool IsOn => running > 0;

    Vector2 lastPointer;
    double pressedAt;
    Scene? scene;
    Camera? camera;
    Vector3 lastView;
    (SceneObject?, Vector2?) lastGoal;
    float lastSize;
    bool moving;
    int still;
    float stillFor;

    /// <summary>A point as the lines write it, in whole pixels of the screen.</summary>
    public static string Point(Vector2 p) =>
        ((int)MathF.Round(p.X)).ToString(CultureInfo.InvariantCulture) + "," + ((int)MathF.Round(p.Y)).ToString(CultureInfo.InvariantCulture);

    protected override void OnEnabled()
    {
        running++;
        PopIn.Playing += SayOpening;
    }

    protected override void OnDisabled()
    {
        running--;
        PopIn.Playing -= SayOpening;
    }

    static void SayOpening(PopIn window, bool starts) => Log.Info(starts ? PoppingLine : InPlaceLine);

    protected override void OnUpdate()
    {
        var p = InputState.PointerPosition;
        if (InputState.WentDown())
        {
            Log.Info(DownLine + Point(p) + ".");
            pressedAt = Clock.Time;
        }
        else if (InputState.IsHeld() && Point(p) != Point(lastPointer)) Log.Info(MoveLine + Point(p) + ".");
        if (InputState.WentUp()) Log.Info(UpLine + Point(p) + HeldLine + (Clock.Time - pressedAt).ToString("0.000", CultureInfo.InvariantCulture) + " s.");
        if (InputState.TypedText.Length > 0) Log.Info(TypedLine + InputState.TypedText);
        lastPointer = p;
        WatchView();
    }

    // The camera's movement over the last frame (it follows its target after every update). A scene's first
    // frame says where its view stands: moving until it has been still a while, or at rest without a camera.
    void WatchView()
    {
        var main = Camera.Main;
        var scene = GameRuntime.Current.ActiveScene;
        if (!ReferenceEquals(scene, this.scene))
        {
            this.scene = scene;
            (camera, moving, still, stillFor) = (null, main != null, 0, 0f);
            Log.Info(moving ? MovingLine : RestLine);
        }
        if (main == null) return;
        var view = main.Transform.Position;
        var follow = main.GetBehaviour<FollowCamera>();
        var goal = (follow?.Target, follow?.Offset);
        if (!ReferenceEquals(main, camera))
        {
            (camera, lastView, lastSize, lastGoal, still, stillFor) = (main, view, main.OrthographicSize, goal, 0, 0f);
            return;
        }
        // A camera given a new target sets off for it: the view moves from then on, even if its first frames
        // carry it less than a pixel, and is at rest again once it has arrived (at once while a window is open).
        if (goal != lastGoal)
        {
            if (!moving) Log.Info(MovingLine);
            (moving, still, stillFor) = (true, 0, 0f);
        }
        lastGoal = goal;
        // A zoom moves the screen's edge the most: its share of the view's half width. While a window is open the
        // world takes no taps, so the view's turn to a stand and the window's draw-back do not count.
        var size = main.OrthographicSize;
        var moved = WindowsBase.isOpen ? 0
            : MathF.Max(Vector2.Distance(new Vector2(view.X, view.Y), new Vector2(lastView.X, lastView.Y)) * main.PixelsPerUnit, MathF.Abs(size - lastSize) / size * Screen.Width / 2);
        (lastView, lastSize) = (view, size);
        var frame = Clock.UnscaledDeltaTime;
        if (moved > StillSpeed * frame)
        {
            if (!moving) Log.Info(MovingLine);
            (moving, still, stillFor) = (true, 0, 0f);
            return;
        }
        stillFor += frame;
        if (moving && ++still >= StillFrames && stillFor >= StillSeconds)
        {
            moving = false;
            Log.Info(RestLine);
        }
    }
}
