using System.Numerics;
using Game.lobby;
using Game.shell.data;
using Game.shell.ui;
using Platform.Engine;
using Platform.Input;
using Platform.Rendering;
using Platform.UI;
using Platform.World2D;
using Tests.Services;
using Tests.shell.signin;

namespace Tests.lobby;

/// <summary>
/// The lobby laid out headless at the size of the end-to-end window (1280x720), to work out where the
/// controls and stands a test will click lie on the screen. Windows are opened by code and measured once
/// their opening motion is over. Puts the screen size and the window statics back.
/// </summary>
internal sealed class LobbyLayoutProbe : IDisposable
{
    readonly SignInWorld world = new(new ScriptedSignIn("kay"));

    public readonly Dictionary<string, Vector2> Points = [];

    /// <summary>Builds the lobby; <paramref name="prepare"/> runs on the player's objects before it.</summary>
    public LobbyLayoutProbe(Action? prepare = null)
    {
        Screen.SetSize(1280, 720);
        PlayerObjects.Ensure();
        prepare?.Invoke();
        world.Runtime.LoadSceneNow(world.Runtime.Register(LobbyScene.SceneName, LobbyScene.Build));
        Frames(180);
    }

    public void Frames(int n)
    {
        for (var i = 0; i < n; i++)
        {
            InputState.BeginFrame();
            world.Runtime.Step();
        }
    }

    /// <summary>Notes the middle of an interface object, found by its path (shown or hidden) unless given.</summary>
    public Vector2 Note(string path, SceneObject? o = null)
    {
        o ??= LobbyHud.Find(path) ?? SceneObject.FindByPath(path);
        Assert.True(o != null, "No " + path);
        var r = ((RectTransform)o.Transform).ScreenRect;
        return Points[path] = new Vector2(r.X + r.Width / 2, r.Y + r.Height / 2);
    }

    /// <summary>Notes the middle of a lobby object's collider, as the camera shows it now.</summary>
    public Vector2 NoteStand(string name)
    {
        var stand = SceneObject.FindByPath(name)!;
        var box = stand.GetBehaviour<BoxCollider2D>()!;
        return Points[name] = Camera.Main!.WorldToScreen(stand.Transform.Position + new Vector3(box.Offset, 0));
    }

    /// <summary>Opens a window, lets it finish opening, notes <paramref name="paths"/> and closes it again.</summary>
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
        InputState.Reset();
        Screen.SetSize(1280, 720);
        WindowsBase.isOpen = false;
        WindowsBase.openWindowObjectList.Clear();
        world.Dispose();
    }
}
