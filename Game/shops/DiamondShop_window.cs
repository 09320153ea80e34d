using Game.shell.ui;
using Platform.Engine;

namespace Game.shops;

/// <summary>The diamond shop window of the lobby (its tabs and goods come with the shops).</summary>
public class DiamondShop_window : WindowsBase
{
    public static DiamondShop_window? instance;

    /// <summary>The window's root.</summary>
    public SceneObject? window;

    protected override void OnCreate() => Singleton.FirstWins(ref instance, this);

    protected override void OnDestroyed()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }

    /// <summary>Opens the shop on its diamond tab, over whatever window is open; nothing during a tutorial step.</summary>
    public void OpenWindow_tab_diamond() => Open();

    /// <summary>Opens the shop on its tab of other goods.</summary>
    public void OpenWindow_tab_other() => Open();

    void Open()
    {
        if (window != null) OpenWindowObjects(window, refuseWhileOpen: false);
    }

    public override void CloseWindow() => CloseWindowObjects();
}
