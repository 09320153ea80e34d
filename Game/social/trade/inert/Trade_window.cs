using Game.shell.ui;
using Platform.Engine;

namespace Game.social.trade.inert;

/// <summary>
/// An older trade window (kept apart from `Trade_Window`, whose file name differs only in case) that shows nothing and that nothing opens; it only keeps the windows' open flag, so
/// a button bound to it would hold the other windows closed until it closes again.
/// </summary>
public sealed class Trade_window : Behaviour
{
    public static Trade_window? instance;

    protected override void OnStart() => instance = this;

    public void OpenWindow()
    {
        if (!WindowsBase.isOpen) WindowsBase.isOpen = true;
    }

    public void CloseWindow() => WindowsBase.isOpen = false;

    public void Confirm() { }
}
