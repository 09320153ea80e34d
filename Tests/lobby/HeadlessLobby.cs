using System.Numerics;
using Game.lobby;
using Game.shell.data;
using Game.shell.ui;
using Platform.Engine;
using Platform.Input;
using Platform.Rendering;
using Platform.UI;
using Tests.Services;
using Tests.shell.signin;

namespace Tests.lobby;

/// <summary>
/// The lobby laid out headless at a screen size, for the end-to-end tests to work out where a control lies in
/// the game's window instead of hard-coding pixels. Disposing it puts the screen, the input and the window
/// state back.
/// </summary>
internal sealed class HeadlessLobby : IDisposable
{
    readonly SignInWorld w = new(new ScriptedSignIn("kay"));

    public HeadlessLobby(int width = 1280, int height = 720, int frames = 180)
    {
        Screen.SetSize(width, height);
        PlayerObjects.Ensure();
        w.Runtime.LoadSceneNow(w.Runtime.Register(LobbyScene.SceneName, LobbyScene.Build));
        Frames(frames);
    }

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

    /// <summary>The middle of a control on the screen.</summary>
    public static Vector2 Centre(SceneObject o)
    {
        var r = ((RectTransform)o.Transform).ScreenRect;
        return new Vector2(r.X + r.Width / 2, r.Y + r.Height / 2);
    }

    public void Dispose()
    {
        InputState.Reset();
        Screen.SetSize(1280, 720);
        WindowsBase.isOpen = false;
        WindowsBase.openWindowObjectList.Clear();
        w.Dispose();
    }
}
