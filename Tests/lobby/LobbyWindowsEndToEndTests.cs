using System.Numerics;
using Game.items;
using Game.lobby;
using Game.shell.dev;
using Game.shell.ui;
using Platform.Engine;
using Platform.World2D;
using Tests.Desktop;
using Tests.shell.dev;

namespace Tests.lobby;

/// <summary>
/// The lobby in the game's own window under Xvfb, driven by real clicks: with the inventory, the storage, the
/// skill window (whose reset, without its scroll, leads to the diamond shop) and the settings window open in turn, a click on each of their buttons reaches that window's button, not the HUD or
/// the village behind it. The developer lobby logs the path of every object a click reaches; where each button
/// lies is worked out from the same lobby laid out headless at the window's size.
/// </summary>
[Trait("Category", "EndToEnd")]
public class LobbyWindowsEndToEndTests : ProbeFixture
{
    const string Hud = "Canvas GUI Lobby/Panel/pn right/";
    const string Inventory = "Lobby Windows/Inventory Window/Window/";
    const string Storage = "Lobby Windows/Storage Window/Window/";
    const string Settings = "Lobby Windows/Setting Window/";
    const string Box = "Message Box/" + Warning_Window.RedQuestionPanel + "/BG/";
    const string ListItem = "Lobby Windows/Dropdown List/Viewport/Content/Item 1: Thai";
    const string Skill = "Lobby Windows/Skill Window/window/Panel window/";
    const string Notice = "Message Box/" + Warning_Window.PlainPanel + "/BG/Close";
    const string DiamondShop = "Lobby Windows/" + Game.shops.diamondshop.DiamondShopLayout.ObjectName + "/Window/Close";

    /// <summary>One click: the object to press (by its path, or "NPC_Storage" for the stand) and the path the
    /// game must report.</summary>
    static readonly (string Target, string Reached)[] script =
    [
        (Hud + "Inventory Button", Hud + "Inventory Button"),
        (Inventory + "Wearing slot/Tabs/Tab Skin", Inventory + "Wearing slot/Tabs/Tab Skin"),
        (Inventory + "Wearing slot/Tabs/Tab Equipment", Inventory + "Wearing slot/Tabs/Tab Equipment"),
        (Inventory + "Footer/Button Sort", Inventory + "Footer/Button Sort"),
        (Inventory + "Footer/" + SlotObject.SellButtonName, Inventory + "Footer/" + SlotObject.SellButtonName),
        (Inventory + "Footer/" + SlotObject.SellButtonName, Inventory + "Footer/" + SlotObject.SellButtonName),
        (Inventory + "Close", Inventory + "Close"),
        ("NPC_Storage", "NPC_Storage"),
        (Storage + "Footer/P4", Storage + "Footer/P4"),
        (Storage + "Footer/Button Sort Storage", Storage + "Footer/Button Sort Storage"),
        (Storage + "Button Sort Inventory", Storage + "Button Sort Inventory"),
        (Storage + "Footer/P1", Storage + "Footer/P1"),
        (Storage + "Close", Storage + "Close"),
        (Hud + "btn Skill", Hud + "btn Skill"),
        (Skill + "[Ability Tab]", Skill + "[Ability Tab]"),
        (Skill + "Panel Ability/Panel class/class2", Skill + "Panel Ability/Panel class/class2"),
        (Skill + "Panel Detail/Button Upgrade Ability", Skill + "Panel Detail/Button Upgrade Ability"),
        (Notice, Notice),
        (Skill + "[passive Tab]", Skill + "[passive Tab]"),
        (Skill + "Panel tab passive/Scroll View/Viewport/Content/passive_1", Skill + "Panel tab passive/Scroll View/Viewport/Content/passive_1"),
        (Skill + "Panel Detail/Button Upgrade Passive", Skill + "Panel Detail/Button Upgrade Passive"),
        (Skill + "Panel tab passive/Button_Reset", Skill + "Panel tab passive/Button_Reset"),
        // Without a reset scroll the box leads to the diamond shop's other goods, in place of the skill window.
        (Notice, Notice),
        (DiamondShop, DiamondShop),
        (Hud + "Setting Button", Hud + "Setting Button"),
        (Settings + "Content/Q Low", Settings + "Content/Q Low"),
        (Settings + "Content/Q High", Settings + "Content/Q High"),
        (Settings + "Content/Language Dropdown", Settings + "Content/Language Dropdown"),
        (ListItem, ListItem),
        (Settings + "Content/Fanpage", Settings + "Content/Fanpage"),
        (Settings + "Content/Discord", Settings + "Content/Discord"),
        (Settings + "Content/Delete Data", Settings + "Content/Delete Data"),
        (Box + "Cancel", Box + "Cancel"),
        (Settings + "Close", Settings + "Close"),
        (Hud + "Setting Button", Hud + "Setting Button"),
        (Settings + "Content/Logout", Settings + "Content/Logout"),
    ];

    [Fact]
    public void A_click_on_each_button_of_the_open_windows_reaches_that_window()
    {
        var points = ClickPoints();
        // The link buttons are pressed too: addresses the game refuses to open keep a browser out of the test.
        var environment = new Dictionary<string, string?> { ["RPG_LINKS_FANPAGE"] = "none:", ["RPG_LINKS_DISCORD"] = "none:" };
        // The first press goes to the sky.
        using var started = GameWindow.StartOnOwnDisplay(Folder, LobbyDevScene.SceneName, new Vector2(640, 110), environment, "--frames", "100000");
        LobbyClicks.Play(started, script, points);
        started.WaitFor("Scene '2_Login' loaded.", "The login after the logout");
    }

    /// <summary>Where each control of the script lies on the window: the lobby built headless, each window
    /// opened as the script opens it.</summary>
    static Dictionary<string, Vector2> ClickPoints()
    {
        using var lobby = new HeadlessLobby();
        IEnumerable<string> Targets(string prefix) => script.Select(s => s.Target).Where(t => t.StartsWith(prefix, StringComparison.Ordinal));
        lobby.NoteStand("NPC_Storage");
        foreach (var path in Targets("Canvas GUI Lobby")) lobby.Note(path);
        var inventory = SceneObject.FindBehaviour<InventoryWindow>()!;
        lobby.Measure(inventory.OpenWindow, inventory.CloseWindow, Targets(Inventory));
        var storage = SceneObject.FindBehaviour<Storage_Window>()!;
        lobby.Measure(storage.OpenWindow, storage.CloseWindow, Targets(Storage));
        var skills = SceneObject.FindBehaviour<Game.combat.skillwindow.SkillPanelManager>()!;
        skills.OpenWindow();
        lobby.Frames(30);
        skills.SwitckPage(0);
        lobby.Frames(3);
        foreach (var part in new[] { "[Ability Tab]", "[passive Tab]", "Panel Ability/", "Panel Detail/Button Upgrade Ability" })
            foreach (var path in Targets(Skill + part)) lobby.Note(path);
        skills.SwitckPage(1);
        lobby.Frames(3);
        foreach (var part in new[] { "Panel tab passive/", "Panel Detail/Button Upgrade Passive" })
            foreach (var path in Targets(Skill + part)) lobby.Note(path);
        skills.CloseWindow();
        lobby.Measure(() => Warning_Window.ShowWarning("A notice", WarningAction.None, null, "Close"), () => Warning_Window.warning!.Close(), [Notice]);
        var shop = Game.shops.diamondshop.DiamondShop_window.instance!;
        lobby.Measure(shop.OpenWindow_tab_other, shop.CloseWindow, [DiamondShop]);
        var settings = SettingWindow.instance!;
        settings.OpenWindow();
        lobby.Frames(30);
        foreach (var path in Targets(Settings)) lobby.Note(path);
        settings.dropdown!.Show();
        lobby.Frames(3);
        lobby.Note(ListItem, SceneObject.FindByPath(ListItem));
        settings.dropdown.Hide();
        settings.RemoveData();
        lobby.Frames(20);
        lobby.Note(Box + "Cancel");
        return lobby.Points;
    }
}
