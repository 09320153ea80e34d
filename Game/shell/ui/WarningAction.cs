
namespace Game.shell.ui;

/// <summary>What closing the message box does. The numbers are part of the interface: callers pass them.</summary>
public enum WarningAction
{
    None = 0,
    GotoScene = 1,
    Logout = 2,
    GotoDiamondShop = 3,
    YesNo = 4,
    Retry = 5,
    GotoDiamondShop_Other = 6,
    YesNoRed = 7,
    UpdateIOS = 8,
}
