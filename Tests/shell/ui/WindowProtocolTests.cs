/*
 * Checks the rules that windows share through the static state of WindowsBase: which objects the
 * open window has shown or hidden, and whether one is open. Opening shows a root and hides the
 * given panels; closing, or another window opening over it, undoes both. A small Window class
 * exposes the protected calls and counts its refreshes.
 */
using Game.progression.tutorial;
using Game.shell.dev;
using Game.shell.signin;
using Game.shell.ui;
using Platform.Engine;

namespace Tests.shell.ui;

public class WindowProtocolTests : ShellFixture
{
    sealed class Window : WindowsBase
    {
        public int updates;
        public SceneObject Root = null!;

        /// <summary>
        /// Returns whether the window opened; false means that nothing was shown.
        /// </summary>
        public bool Open(bool refuseWhileOpen, params SceneObject[] hide) => OpenWindowObjects(Root, refuseWhileOpen, hide);

        public override void UpdateWindow() => updates++;

        public override void CloseWindow() => CloseWindowObjects();
    }

    static Window Make(string name)
    {
        // The root starts hidden and is a separate object from the one carrying the behaviour, so
        // toggling it leaves the window itself active.
        var root = new SceneObject(name + " Root");
        root.SetActive(false);
        return new SceneObject(name).AddBehaviour<Window>(w => w.Root = root);
    }

    [Fact]
    public void Opening_turns_back_what_the_last_window_changed_and_closing_turns_back_its_own()
    {
        var lobbyPanel = new SceneObject("Lobby Panel");
        var inventory = Make("Inventory");
        var shop = Make("Shop");

        Assert.True(inventory.Open(refuseWhileOpen: true, lobbyPanel));
        Assert.True(WindowsBase.isOpen);
        Assert.True(inventory.Root.ActiveSelf);
        Assert.False(lobbyPanel.ActiveSelf);
        // A successful opening refreshes the window once.
        Assert.Equal(1, inventory.updates);

        // A second window that refuses while one is open stays shut; one that opens over it (the diamond
        // shop from the message box) hides the first window's root and shows the panel it had hidden.
        Assert.False(shop.Open(refuseWhileOpen: true));
        Assert.True(shop.Open(refuseWhileOpen: false));
        Assert.False(inventory.Root.ActiveSelf);
        Assert.True(lobbyPanel.ActiveSelf);
        Assert.True(shop.Root.ActiveSelf);
        // The list holds the shop's root alone: the inventory's entries, including the lobby
        // panel, were dropped when they were turned back.
        Assert.Equal([shop.Root], WindowsBase.openWindowObjectList.Keys);

        WindowsBase.currentWindow = shop;
        shop.CloseWindow();
        Assert.False(shop.Root.ActiveSelf);
        Assert.False(WindowsBase.isOpen);
        Assert.Empty(WindowsBase.openWindowObjectList);
        Assert.Null(WindowsBase.currentWindow);
    }

    [Fact]
    public void No_window_opens_while_a_tutorial_step_shows()
    {
        // The tutorial blocks even a window that is allowed to open over others.
        T_Static.isShowing = true;
        var window = Make("Inventory");
        Assert.False(window.Open(refuseWhileOpen: false));
        Assert.False(WindowsBase.isOpen);
        Assert.False(window.Root.ActiveSelf);
    }
}
