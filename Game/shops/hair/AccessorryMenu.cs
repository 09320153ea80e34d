using Game.shell.audio;
using Game.shops.npc;

namespace Game.shops.hair;

/// <summary>The accessory NPC's menu: its two choices close the menu and open the accessory shop or the hair shop.</summary>
public class AccessorryMenu : ShopWindow
{
    public ShopWindow? accessoryShop;
    public ShopWindow? hairShop;

    /// <summary>The menu draws nothing: its two buttons are part of its window.</summary>
    public override void UpdateWindow() => TakeShopIndex();

    public void OpenAccessoryShop() => Open(accessoryShop);

    public void OpenHairShop() => Open(hairShop);

    void Open(ShopWindow? shop)
    {
        CloseWindow();
        shop?.OpenWindow();
        AudioManager.PlaySFX(AudioManager.instance?.auditoClipUI.GeneralButton, 1);
    }
}
