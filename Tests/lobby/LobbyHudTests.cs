/*
 * Loads the real lobby headless and checks it in two ways: that objects the features look up by
 * path or child index exist with the expected visibility, and that each listed window, once open,
 * can be tapped everywhere it should be. Every test calls OpenLobby first, since the other helpers
 * work on the lobby it stores, and Dispose puts the shared screen, input and window state back.
 * Taps are judged by raycasting a screen point and walking up the parents of the topmost hit.
 */
using System.Numerics;
using Game.items;
using Game.lobby;
using Game.progression.battlepass;
using Game.progression.loginbonus;
using Game.progression.quests;
using Game.progression.vip;
using Game.shell.ui;
using Platform.Engine;
using Platform.Input;
using Platform.Rendering;
using Platform.UI.Events;
using Platform.UI.Layout;
using Platform.UI.Widgets;

namespace Tests.lobby;

/// <summary>The lobby's HUD and windows on the real lobby scene: the paths the features look up, and every
/// control of an open window in view and on top of the HUD at several window shapes.</summary>
public sealed class LobbyHudTests : IDisposable
{
    /// <summary>
    /// Null until OpenLobby runs, so Dispose copes with a test that failed before building one.
    /// </summary>
    HeadlessLobby? lobby;

    public void Dispose() => lobby?.Dispose();

    /// <summary>
    /// Runs 3 frames in place of the default 180. Call it once per test: a second call would
    /// overwrite the field and leave the first lobby undisposed.
    /// </summary>
    void OpenLobby(int width, int height) => lobby = new HeadlessLobby(width, height, frames: 3);

    void Frames(int n, Action? input = null) => lobby!.Frames(n, input);

    void Click(Vector2 at) => lobby!.Click(at);

    static Vector2 Centre(SceneObject o) => HeadlessLobby.Centre(o);

    /// <summary>
    /// An object counts as within itself. The walk goes up through the parents, so a hit on a
    /// button's label counts as a hit on the button.
    /// </summary>
    static bool IsWithin(SceneObject o, SceneObject ancestor)
    {
        for (var p = o; p != null; p = p.Parent)
            if (p == ancestor) return true;
        return false;
    }

    /// <summary>
    /// The first raycast hit is taken as the topmost. Indexing throws when nothing is hit, so every
    /// point probed must have some interface object under it.
    /// </summary>
    static SceneObject Top(Vector2 at) => UiRaycaster.RaycastAll(at)[0].Object;

    [Fact]
    public void The_hud_holds_the_groups_and_buttons_the_features_look_up_hidden_until_their_feature_shows_them()
    {
        OpenLobby(1280, 720);
        var hidden = new[]
        {
            "Canvas GUI Lobby/Panel/Pn EVENT, PROMOTION/btn_MallShop", "Canvas GUI Lobby/Panel/Pn EVENT, PROMOTION/Promotion_Level",
            "Canvas GUI Lobby/Panel/Left_Middle/Fight Button", "Canvas GUI Lobby/Panel/Left_Middle/Fight Button/ShowText",
            "Canvas GUI Lobby/Panel/Left_Middle/Fight Button/LockText", "Canvas GUI Lobby/Panel/Left_Middle/Promotion",
            "Canvas GUI Lobby/Panel/Left_Middle/Promotion/LockText", "Canvas GUI Lobby/Panel/Left_Middle/Promotion/Text",
            "Canvas GUI Lobby/Panel/pn right/btn Chat/unread_msg_icon", "Canvas GUI Lobby/Panel/pn right/btn friends/Alert_2",
        };
        foreach (var path in hidden)
        {
            var found = LobbyHud.Find(path);
            Assert.True(found != null, path);
            Assert.False(found.ActiveInHierarchy, path + " shows before its feature exists");
        }
        // The soul window's button shows from the start, with its unlock level until then.
        Assert.True(LobbyHud.Find("Canvas GUI Lobby/Panel/pn left/btn_Soul/Text")!.ActiveInHierarchy);
        Assert.True(LobbyHud.Find(Game.guild.GuildLobby.ShopButtonPath)!.ActiveInHierarchy, "the guild shop's button shows to every player");
        // The VIP window and the login bonus are in the game: their buttons show (the battle pass's shows by the date).
        foreach (var shown in (string[])["Canvas GUI Lobby/Panel/Pn EVENT, PROMOTION/btn_vip", "Canvas GUI Lobby/Panel/Pn EVENT, PROMOTION/btn_7_Day/"])
            Assert.True(LobbyHud.Find(shown)!.ActiveInHierarchy, shown);
        Assert.NotNull(LobbyHud.Find("Canvas GUI Lobby/Panel/Pn EVENT, PROMOTION/btn_7_Day/img_fire_animae"));
        Assert.NotNull(LobbyHud.Find("Canvas GUI Lobby/Panel/Pn EVENT, PROMOTION/btn promotion_battle_pass"));
        Assert.NotNull(LobbyHud.Find("Canvas GUI Lobby/Panel/Left_Middle/Fight Button")!.GetBehaviour<Button>());
        // Child positions matter here and in the next check: the alert mark has to stay the VIP
        // button's first child, and the promotion's text its second.
        Assert.Equal("Alert", LobbyHud.Find("Canvas GUI Lobby/Panel/Pn EVENT, PROMOTION/btn_vip")!.GetChild(0).Name);
        Assert.NotNull(LobbyHud.Find("Canvas GUI Lobby/Panel/Pn EVENT, PROMOTION/Promotion_Level")!.GetChild(1).GetBehaviour<Platform.UI.Widgets.Text>());
        // The lobby panel is the canvas's first child: the windows that hide the HUD hide it.
        Assert.Equal("Panel", SceneObject.FindByPath("Canvas GUI Lobby")!.GetChild(0).Name);
        Assert.True(SceneObject.FindByPath("Canvas GUI Lobby/Panel/pn right/Inventory Button")!.ActiveInHierarchy);
    }

    /// <summary>
    /// Each window opened from the lobby as the player opens it: every control in it lies wholly on screen, no
    /// two overlap, and a tap on each reaches that control; while it is open nothing of the HUD or the currency
    /// bar takes a tap anywhere on screen, and a message box over it takes the taps over its buttons.
    /// </summary>
    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1024, 768)]
    [InlineData(800, 600)]
    [InlineData(2560, 1080)]
    public void Every_control_of_an_open_window_is_in_view_and_takes_the_tap_above_the_hud(int width, int height)
    {
        OpenLobby(width, height);
        var hud = SceneObject.FindByPath("Canvas GUI Lobby")!;
        var inventory = SceneObject.FindBehaviour<InventoryWindow>()!;
        var storage = SceneObject.FindBehaviour<Storage_Window>()!;
        var settings = SettingWindow.instance!;
        var login = SceneObject.FindBehaviour<BonusLoginWindow>()!;

        // The roots and close methods are read from the window instances while this array is
        // built, so the lobby must already be loaded. Windows open by a real click on their HUD
        // button, by the stand's open action, or by a direct call.
        var openers = new (string Name, Action Open, SceneObject Root, Action Close)[]
        {
            ("inventory", () => Click(Centre(SceneObject.FindByPath("Canvas GUI Lobby/Panel/pn right/Inventory Button")!)), inventory.window!, inventory.CloseWindow),
            ("storage", () => SceneObject.FindByPath("NPC_Storage")!.GetBehaviour<LobbyNpc>()!.open!(), storage.window!, storage.CloseWindow),
            ("settings", () => Click(Centre(SceneObject.FindByPath("Canvas GUI Lobby/Panel/pn right/Setting Button")!)), settings.window!, settings.CloseWindow),
            ("quests", () => SceneObject.FindByPath("NPC_Quest")!.GetBehaviour<LobbyNpc>()!.open!(), QuestWindow.instance!.window!, QuestWindow.instance.CloseWindow),
            ("vip", () => Click(Centre(LobbyHud.Find(VIP_window.ButtonPath)!)), VIP_window.instance!.Root!, VIP_window.instance.CloseWindow),
            ("battle pass", BattlePassWindow.instance!.OpenWindow, BattlePassWindow.instance.window!, BattlePassWindow.instance.CloseWindow),
            ("login bonus", () => Click(Centre(LobbyHud.Find(BonusLoginWindow.ButtonPath)!)), login.window!, login.CloseWindow),
            ("guild shop", () => Click(Centre(LobbyHud.Find(Game.guild.GuildLobby.ShopButtonPath)!)), Game.guild.shop.GuildShopWindow.instance!.window!,
                Game.guild.shop.GuildShopWindow.instance.CloseWindow),
            ("guild", Game.guild.window.GuildWindow.instance!.OpenWindow, Game.guild.window.GuildWindow.instance.window!, Game.guild.window.GuildWindow.instance.CLoseWindow),
        };
        // All windows share one lobby and run in turn, so one that failed to close could cover the
        // button the next one is opened with.
        foreach (var (name, open, root, close) in openers)
        {
            open();
            Frames(20);
            Assert.True(root.ActiveInHierarchy, name + " did not open");
            // Only controls that can be used now are measured. Those inside a ScrollRect are left
            // out, since scrolled content may rightly lie outside the view.
            var controls = root.GetBehavioursInChildren<Selectable>().Where(s => s.IsActiveAndEnabled && s.Interactable)
                .Where(s => s.Owner.GetBehaviourInParent<ScrollRect>() == null).ToList();
            Assert.NotEmpty(controls);
            var screen = new RectF(0, 0, width, height);
            foreach (var control in controls)
            {
                var rect = ((RectTransform)control.Transform).ScreenRect;
                // Half a pixel of slack absorbs rounding in the layout: on a 1280 wide screen a
                // right edge at 1280.5 still passes.
                Assert.True(rect.X >= -0.5f && rect.Y >= -0.5f && rect.XMax <= width + 0.5f && rect.YMax <= height + 0.5f,
                    $"{name}: {control.Name} at {rect} is not wholly on the {width}×{height} screen");
                Assert.True(IsWithin(Top(Centre(control.Owner)), control.Owner), $"{name}: a tap on {control.Name} reaches {Top(Centre(control.Owner)).Name}");
                // A control nested in another necessarily shares its area, so such pairs are not
                // compared.
                foreach (var other in controls.Where(o => o != control && !IsWithin(o.Owner, control.Owner) && !IsWithin(control.Owner, o.Owner)))
                    Assert.False(rect.Overlaps(((RectTransform)other.Transform).ScreenRect), $"{name}: {control.Name} overlaps {other.Name}");
            }
            // Samples the whole screen on a grid, not just the window's own area. At 1280x720 the
            // steps are about 106.7 and 90 pixels, giving 12 columns by 8 rows, 96 points.
            for (var x = 8f; x < width; x += width / 12f)
                for (var y = 8f; y < height; y += height / 8f)
                {
                    var top = Top(new Vector2(x, y));
                    Assert.False(IsWithin(top, hud) || top.GetBehaviourInParent<Currency_Hud>() != null, $"{name}: the HUD's {top.Name} takes a tap at ({x}, {y})");
                }
            if (name == "settings")
            {
                // Raises the question box over the open settings window. The tap at the logout
                // button's centre must then land on the box's red panel, and cancelling removes
                // the box so that the closing checks below see the HUD again.
                settings.RemoveData();
                Frames(10);
                var logout = root.Find("Content/Logout")!;
                Assert.Equal(Warning_Window.RedQuestionPanel, TopPanel(Top(Centre(logout))));
                Warning_Window.warning!.OnCancel();
                Frames(10);
            }
            close();
            Frames(3);
            Assert.False(root.ActiveInHierarchy);
            Assert.True(IsWithin(Top(Centre(SceneObject.FindByPath("Canvas GUI Lobby/Panel/pn right/Inventory Button")!)), hud), "the HUD takes taps again");
        }
    }

    /// <summary>The message box's panel that holds a hit object.</summary>
    static string? TopPanel(SceneObject hit)
    {
        // Climbs until the parent carries Warning_Window, so a button deep inside a panel yields
        // the name of the panel directly under the box. A hit outside the box runs out of parents
        // and gives null.
        for (var o = hit; o.Parent != null; o = o.Parent)
            if (o.Parent.GetBehaviour<Warning_Window>() != null) return o.Name;
        return null;
    }
}
