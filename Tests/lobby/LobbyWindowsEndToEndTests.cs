using System.Numerics;
using Game.items;
using Game.lobby;
using Game.shell.dev;
using Game.shell.ui;
using Platform.Engine;
using Platform.World2D;
using Tests.Desktop;

namespace Tests.lobby;

/// <summary>
/// The lobby in the game's own window under Xvfb, driven by real clicks: with the inventory, the storage, the
/// skill window and the settings window open in turn, a click on each of their buttons reaches that window's button, not the HUD or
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

    /// <summary>One click: the object to press (by its path, or "NPC_Storage" for the stand) and the path the
    /// game must report; a path ending in ":" only has to start the reported one.</summary>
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
        (Notice, Notice),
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
        var points = ClickPoints(1280, 720);
        using var x = XvfbServer.Start();
        // The link buttons are pressed too: addresses the game refuses to open keep a browser out of the test.
        var environment = new Dictionary<string, string?> { ["RPG_LINKS_FANPAGE"] = "none:", ["RPG_LINKS_DISCORD"] = "none:" };
        // The first press goes to the sky.
        using var started = GameWindow.Start(Folder, x, LobbyDevScene.SceneName, new Vector2(640, 110), environment, "--frames", "100000");
        var game = started.Game;

        var seen = 0;
        foreach (var (target, reached) in script)
        {
            var at = points[target];
            started.Click(at);
            var line = LobbyDevScene.ClickLine + reached;
            var until = DateTime.UtcNow + TimeSpan.FromSeconds(10);
            while (Clicks(game.Output).Count <= seen && DateTime.UtcNow < until) Thread.Sleep(50);
            var clicks = Clicks(game.Output);
            Assert.True(clicks.Count > seen, $"The click on {target} at {at} reached nothing. Output:\n{game.Output}");
            Assert.True(clicks[seen] == line, $"The click on {target} at {at} reached \"{clicks[seen]}\", not \"{line}\".");
            seen = clicks.Count;
            // Let a window that this click opened finish its opening motion.
            Thread.Sleep(700);
        }
        var end = DateTime.UtcNow + TimeSpan.FromSeconds(20);
        while (!game.Output.Contains("Scene '2_Login' loaded.") && DateTime.UtcNow < end) Thread.Sleep(100);
        Assert.Contains("Scene '2_Login' loaded.", game.Output);
    }

    internal static List<string> Clicks(string output) =>
        output.Split('\n').Select(l => l.TrimEnd('\r')).Where(l => l.Contains(LobbyDevScene.ClickLine))
            .Select(l => l[l.IndexOf(LobbyDevScene.ClickLine, StringComparison.Ordinal)..]).ToList();

    /// <summary>Where each control of the script lies on a screen of that size: the lobby built headless, each
    /// window opened as the script opens it.</summary>
    static Dictionary<string, Vector2> ClickPoints(int width, int height)
    {
        using var lobby = new HeadlessLobby(width, height);
        var points = new Dictionary<string, Vector2>();
        void Note(string path)
        {
            var o = path == ListItem ? SceneObject.FindByPath(path) : LobbyHud.Find(path) ?? SceneObject.FindByPath(path);
            Assert.True(o != null, "No " + path);
            points[path] = HeadlessLobby.Centre(o);
        }
        var npc = SceneObject.FindByPath("NPC_Storage")!;
        var stand = npc.GetBehaviour<BoxCollider2D>()!;
        points["NPC_Storage"] = Camera.Main!.WorldToScreen(npc.Transform.Position + new Vector3(stand.Offset, 0));

        void NoteAll(string prefix)
        {
            foreach (var (target, _) in script.Where(s => s.Target.StartsWith(prefix, StringComparison.Ordinal))) Note(target);
        }
        NoteAll("Canvas GUI Lobby");
        // Each window measured open, once its opening motion is over.
        foreach (var (opened, prefix) in new (WindowsBase Window, string Prefix)[]
                 { (SceneObject.FindBehaviour<InventoryWindow>()!, Inventory), (SceneObject.FindBehaviour<Storage_Window>()!, Storage) })
        {
            if (opened is InventoryWindow inventory) inventory.OpenWindow();
            else ((Storage_Window)opened).OpenWindow();
            lobby.Frames(30);
            NoteAll(prefix);
            opened.CloseWindow();
            lobby.Frames(3);
        }
        var skills = SceneObject.FindBehaviour<Game.combat.skillwindow.SkillPanelManager>()!;
        skills.OpenWindow();
        lobby.Frames(30);
        skills.SwitckPage(0);
        lobby.Frames(3);
        foreach (var part in new[] { "[Ability Tab]", "[passive Tab]", "Panel Ability/", "Panel Detail/Button Upgrade Ability" }) NoteAll(Skill + part);
        skills.SwitckPage(1);
        lobby.Frames(3);
        foreach (var part in new[] { "Panel tab passive/", "Panel Detail/Button Upgrade Passive" }) NoteAll(Skill + part);
        skills.CloseWindow();
        Warning_Window.ShowWarning("A notice", WarningAction.None, null, "Close");
        lobby.Frames(3);
        Note(Notice);
        Warning_Window.warning!.Close();
        lobby.Frames(3);
        var settings = SettingWindow.instance!;
        settings.OpenWindow();
        lobby.Frames(30);
        NoteAll(Settings);
        settings.dropdown!.Show();
        lobby.Frames(3);
        Note(ListItem);
        settings.dropdown.Hide();
        settings.RemoveData();
        lobby.Frames(20);
        Note(Box + "Cancel");
        return points;
    }
}
