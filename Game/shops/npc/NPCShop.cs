using Game.items;
using Game.progression.tutorial;
using Game.shell.audio;
using Game.shell.ui;
using Platform.Audio;
using Platform.Engine;
using Platform.UI.Events;
using Platform.World2D;

namespace Game.shops.npc;

/// <summary>
/// A shop NPC of the lobby: it loads its shop's tiers when it starts, and a tap on it (a press and a release
/// within a second on its own collider, no window open, no tutorial step showing, not over the interface)
/// turns the camera to it and opens its shop window.
/// </summary>
public class NPCShop : Behaviour, IPointerDownHandler, IPointerClickHandler
{
    /// <summary>The shop's kind, which is also its index into the player's shop tiers.</summary>
    public enum shopItem
    {
        Weapon = 0,
        Suit = 1,
        Accessories = 2,
    }

    /// <summary>The title that also turns on the class icons of the cards.</summary>
    public const string WeaponShopName = "Weapon Shop";

    /// <summary>A press held this long or longer is not a tap.</summary>
    public const double TapSeconds = 1.0;

    public ShopWindow? npcShop;

    /// <summary>The shop's tiers' asset name in the "item" bundle.</summary>
    public string fileName = "";

    public ShopData? shopData;

    /// <summary>The window's title (a text key).</summary>
    public string shopName = "";

    public int tierLevel;
    public shopItem shopItems;

    /// <summary>The light by the stand, shown with its holder while the window is open.</summary>
    public SceneObject? NPC_STAND;

    public AudioClip? audioclip;
    public bool isCanClick = true;

    /// <summary>Real time of the last press on the NPC.</summary>
    public double saveTime;

    protected override void OnStart()
    {
        WindowsBase.isOpen = false;
        shopData ??= ShopDataLoader.Load(fileName, ItemPoolManager.instance);
    }

    public void OnPointerDown(PointerEventData pointer)
    {
        if (!T_Static.isShowing) saveTime = Clock.RealtimeSinceStartup;
    }

    /// <summary>The release over the NPC that was pressed.</summary>
    public void OnPointerClick(PointerEventData pointer)
    {
        if (T_Static.isShowing || WindowsBase.isOpen || !isCanClick || Clock.RealtimeSinceStartup - saveTime >= TapSeconds) return;
        if (EventSystem.Current?.IsPointerOverUi() == true || UiRaycaster.IsOverUi(pointer.Position)) return;
        if (Physics2D.ColliderAtScreenPoint(pointer.Position)?.Owner != Owner) return;
        ShopCamera.LookAt(Owner);
        AudioManager.PlaySFX(audioclip, 1);
        npcShop?.OpenWindow();
    }
}
