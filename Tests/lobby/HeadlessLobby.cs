using System.Numerics;
using Game.battle_modes.arena;
using Game.lobby;
using Game.shell.data;
using Game.shell.startup;
using Game.shell.ui;
using Platform.Engine;
using Platform.Input;
using Platform.Rendering;
using Platform.UI.Events;
using Platform.UI.Layout;
using Platform.World2D;
using Tests.Services;
using Tests.shell.signin;

namespace Tests.lobby;

/// <summary>
/// The lobby laid out headless at a screen size (the end-to-end window's 1280x720 unless told), for the
/// end-to-end tests to work out where the controls and stands they click lie in the game's window instead of
/// hard-coding pixels. Windows are opened by code and measured once their opening motion is over; the points
/// noted are kept in <see cref="Points"/>. Disposing it puts the screen, the input and the window state back.
/// </summary>
internal sealed class HeadlessLobby : IDisposable
{
    readonly SignInWorld w = new(new ScriptedSignIn("kay"));

    public readonly Dictionary<string, Vector2> Points = [];

    /// <summary>Builds the lobby; <paramref name="prepare"/> runs on the player's objects before it.</summary>
    public HeadlessLobby(int width = 1280, int height = 720, int frames = 180, Action? prepare = null)
    {
        Screen.SetSize(width, height);
        PlayerObjects.Ensure();
        prepare?.Invoke();
        // The game's whole build list, for the scenes the lobby's windows lead to.
        LobbyScene.Register();
        ArenaScene.Register();
        GameScenes.RegisterAll();
        w.Runtime.LoadSceneNow(w.Runtime.FindScene(LobbyScene.SceneName)!);
        Frames(frames);
    }

    /// <summary>Opens a scene of the build list, as a window's button leads there, and lets it settle: a scene
    /// transition still under way from before (its last wait runs on real time) has cleared.</summary>
    public void Open(string scene, int frames = 60)
    {
        w.Runtime.LoadSceneNow(w.Runtime.FindScene(scene)!);
        Frames(frames);
        w.StepUntil(() => SceneObject.FindBehaviours<FadePanel>(includeInactive: true).All(p => p.CurrentStateName == FadePanel.Idle), "the scene transition's end");
    }

    /// <summary>Runs frames until the condition holds; work on other threads (a video's end, a write) gets real time
    /// to finish.</summary>
    public void StepUntil(Func<bool> condition, string what) => w.StepUntil(condition, what);

    /// <summary>Runs frames; <paramref name="input"/> sets each frame's pointer and buttons.</summary>
    public void Frames(int n, Action? input = null)
    {
        for (var i = 0; i < n; i++)
        {
            InputState.BeginFrame();
            input?.Invoke();
            w.Runtime.Step();
        }
    }

    /// <summary>A press and release at a point of the screen, as a player's tap; the object the interface
    /// reports the click on (null when it reached none).</summary>
    public SceneObject? Click(Vector2 at)
    {
        SceneObject? reached = null;
        void Take(SceneObject o) => reached = o;
        EventSystem.Clicked += Take;
        try
        {
            Frames(1, () =>
            {
                InputState.SetPointer(at);
                InputState.SetButton(PointerButton.Left, true);
            });
            Frames(1, () => InputState.SetButton(PointerButton.Left, false));
            Frames(2);
        }
        finally
        {
            EventSystem.Clicked -= Take;
        }
        return reached;
    }

    /// <summary>The middle of a control on the screen.</summary>
    public static Vector2 Centre(SceneObject o)
    {
        var r = ((RectTransform)o.Transform).ScreenRect;
        return new Vector2(r.X + r.Width / 2, r.Y + r.Height / 2);
    }

    /// <summary>Notes the middle of an interface object, found by its path (shown or hidden) unless given.</summary>
    public Vector2 Note(string path, SceneObject? o = null)
    {
        o ??= LobbyHud.Find(path) ?? SceneObject.FindByPath(path);
        Assert.True(o != null, "No " + path);
        return Points[path] = Centre(o);
    }

    /// <summary>Notes the middle of a lobby object's collider, as the camera shows it now.</summary>
    public Vector2 NoteStand(string name)
    {
        var stand = SceneObject.FindByPath(name)!;
        var box = stand.GetBehaviour<BoxCollider2D>()!;
        return Points[name] = Camera.Main!.WorldToScreen(stand.Transform.Position + new Vector3(box.Offset, 0));
    }

    /// <summary>
    /// Notes the middle of the part of a lobby object's collider that the screen shows clear of the HUD's
    /// <paramref name="hudGroups"/> (each cut off on the side it covers), as the camera shows it now: at the
    /// village's ends a stand may lie half under the HUD's columns, where a player taps the half left in view.
    /// </summary>
    public Vector2 NoteStandClearOf(string name, params string[] hudGroups) => Points[name] = StandClearOf(name, hudGroups);

    /// <summary>The middle of the part of a lobby object's collider clear of the HUD's <paramref name="hudGroups"/>, as
    /// the camera shows it now (see <see cref="NoteStandClearOf"/>), in any lobby.</summary>
    public static Vector2 StandClearOf(string name, params string[] hudGroups)
    {
        var stand = SceneObject.FindByPath(name)!;
        var box = stand.GetBehaviour<BoxCollider2D>()!;
        var middle = stand.Transform.Position + new Vector3(box.Offset, 0);
        var a = Camera.Main!.WorldToScreen(middle - new Vector3(box.Size / 2, 0));
        var b = Camera.Main!.WorldToScreen(middle + new Vector3(box.Size / 2, 0));
        var (left, right) = (Math.Max(0, Math.Min(a.X, b.X)), Math.Min(Screen.Width, Math.Max(a.X, b.X)));
        var y = (a.Y + b.Y) / 2;
        foreach (var group in hudGroups)
        {
            var cover = ((RectTransform)LobbyHud.Find(LobbyHud.CanvasName + "/" + LobbyHud.PanelName + "/" + group)!.Transform).ScreenRect;
            if (y < cover.Y || y > cover.YMax || cover.XMax <= left || cover.X >= right) continue;
            if (cover.X - left >= right - cover.XMax) right = cover.X;
            else left = cover.XMax;
        }
        Assert.True(right - left > 40, $"{name} shows no room clear of the HUD to tap ({left}..{right}).");
        return new Vector2((left + right) / 2, y);
    }

    /// <summary>Puts the character at a point of the village, lets it and the camera come to rest there, and
    /// notes under <paramref name="name"/> where a player taps <paramref name="stand"/>: the part of it in view
    /// clear of the HUD's side columns.</summary>
    public Vector2 NoteStandFrom(string name, string stand, Vector3 at)
    {
        SceneObject.FindByPath("Character")!.Transform.Position = at;
        Frames(240);
        var point = NoteStandClearOf(stand, LobbyHud.RightGroup, LobbyHud.LeftGroup);
        Assert.InRange(point.X, 0, Screen.Width);
        return Points[name] = point;
    }

    /// <summary>Opens a window, lets it finish opening, notes <paramref name="paths"/> and closes it again.</summary>
    /// <summary>Notes, under <paramref name="path"/>, where the plain message box's button lies, the box shown for the measure.</summary>
    public void NoteMessageBoxButton(string path)
    {
        Game.shell.ui.Warning_Window.ShowWarning("?", Game.shell.ui.WarningAction.None, null, "Close");
        Frames(30);
        Note(path);
        Game.shell.ui.Warning_Window.warning!.Close();
        Frames(3);
    }

    public void Measure(Action open, Action close, IEnumerable<string> paths)
    {
        open();
        Frames(30);
        foreach (var path in paths) Note(path);
        close();
        Frames(3);
    }

    public void Dispose()
    {
        PutBack();
        w.Dispose();
        EmptyLobby.PutBack();
    }

    /// <summary>Puts back the screen, the input, the window state and the choices the lobby's windows made
    /// (the world map chooses the player's biome as it opens).</summary>
    public static void PutBack()
    {
        InputState.Reset();
        Screen.SetSize(1280, 720);
        WindowsBase.isOpen = false;
        WindowsBase.openWindowObjectList.Clear();
        Tests.combat.battle.AdventureChoice.Forget();
    }
}
