/*
 * Drives the skill window inside a running lobby and checks three places against each other: the
 * labels and objects on screen, the levels and coins in PlayerStatus, and the values in the
 * player's database record. Each test seeds the record, opens the window through the lobby button,
 * then calls the tab managers directly, as the buttons and drags would. Writes land later than the
 * call, so tests step the world with Play, Settle, Landed or StepUntil before they read the
 * record. Refusals are also given time to run, so that a late write would be caught.
 */
using System.Numerics;
using Game.combat.skills;
using Game.combat.skillwindow;
using Game.items;
using Game.lobby;
using Game.player;
using Game.progression.tutorial;
using Game.shell.ui;
using Platform.Cloud.Database;
using Platform.Data;
using Platform.Engine;
using Platform.Input;
using Platform.Rendering;
using Platform.UI.Layout;
using Platform.UI.Widgets;
using Tests.progression;

namespace Tests.combat.skillwindow;

/// <summary>The skill window of the real lobby, for a Knight (skill class 3) with the shipped skills, and
/// what lands in the player's record after each purchase, slot change, raise and reset.</summary>
public class SkillWindowTests
{
    /// <summary>
    /// The same number ends the record paths such as "status/abilitySkillLevel_3", which the tests
    /// spell out as literals, so the two have to change together.
    /// </summary>
    const int Knight = 3;

    /// <summary>
    /// The callback runs after the default seeds, so a test can add its own paths to them. A null
    /// bag seeds no inventory.
    /// </summary>
    static LobbyWorld Lobby(int level = 40, long coins = 5000, int points = 10, string[]? bag = null, Action<LobbyWorld>? more = null) => new(w =>
    {
        w.Seed("status/level", level);
        w.Seed("status/coin", coins);
        w.Seed("status/passiveSkillPoint", points);
        // Marks the game's own one-time reset as already done; without it a character above level
        // 1 would have its seeded points and passives replaced on entering the lobby.
        w.Seed("status/forceResetPassiveSkill", true);
        if (bag != null) w.Seed("item/inventorySlot", bag.ToList());
        more?.Invoke(w);
    });

    static SkillPanelManager Window => SceneObject.FindBehaviour<SkillPanelManager>()!;

    /// <summary>
    /// The window opens on page 1, the passives, so only page 0 needs a switch. The screen size is
    /// set before the lobby runs because the drag tests aim at screen positions taken from the
    /// layout.
    /// </summary>
    static SkillPanelManager Open(LobbyWorld q, int page)
    {
        Screen.SetSize(1280, 720);
        q.Play(1);
        LobbyHud.Find(SkillWindowLayout.LobbyButtonPath)!.GetBehaviour<Button>()!.OnClick.Invoke();
        if (page == 0) Window.SwitckPage(0);
        q.Play(0.5, 1 / 60f);
        return Window;
    }

    static int[] Ints(LobbyWorld q, string path) => [.. q.Read(path).Children.Select(c => c.AsInt())];

    static string Label(string path) => Window.Find<Platform.UI.Widgets.Text>(path)!.Content;

    /// <summary>
    /// Gives the middle of an object's rectangle in screen coordinates, the point where a drag is
    /// let go.
    /// </summary>
    static Vector2 Centre(string path)
    {
        var r = ((RectTransform)Window.FindObject(path)!.Transform).ScreenRect;
        return new Vector2(r.X + r.Width / 2, r.Y + r.Height / 2);
    }

    [Fact]
    public void The_lobby_button_opens_the_window_on_the_passives_and_the_active_page_shows_the_players_class()
    {
        using var q = Lobby();
        var button = LobbyHud.Find(SkillWindowLayout.LobbyButtonPath)!;
        Assert.True(button.ActiveSelf);
        var window = Open(q, page: 1);
        Assert.True(window.window!.ActiveSelf && WindowsBase.isOpen && ReferenceEquals(WindowsBase.currentWindow, window));
        Assert.True(window.FindObject("Panel tab passive")!.ActiveSelf);
        Assert.False(window.FindObject("Panel Ability")!.ActiveSelf);
        Assert.True(window.FindObject("[passive Tab]/Alert Icon")!.ActiveSelf, "ten points wait");
        Assert.True(button.Find("Alert")!.ActiveSelf);

        window.SwitckPage(0);
        Assert.Equal(Knight, window.tabManager_Ability!.selectedClass);
        Assert.True(window.FindObject("Panel Ability/Panel class/class3/Image")!.ActiveSelf);
        Assert.Equal("Shield Bash", Label("Panel Detail/SkillName"));
        // The price of the first level; the seeded 5000 coins cover it, which is why the card
        // shows its alert below.
        Assert.Equal("100 <sprite name=\"coin\">", Label("Panel Detail/Button Upgrade Ability/Text"));
        // Of the 30 level marks in the panel, only as many as the ability has levels are switched
        // on, here 10.
        Assert.Equal(10, Enumerable.Range(0, 30).Count(j => window.FindObject("Panel Detail/pn skill Level")!.GetChild(j).ActiveSelf));
        Assert.True(window.FindObject(TabManager_Ability.CardPath(0) + "/alert")!.ActiveSelf, "an affordable level of the player's own class");

        window.CloseWindow();
        Assert.False(window.window!.ActiveSelf || WindowsBase.isOpen);
        T_Static.isShowing = true;
        window.OpenWindow();
        Assert.False(window.window!.ActiveSelf, "not during a tutorial step");
    }

    /// <summary>A card the player's level does not reach yet is covered by its lock, which reads "Unlock lv."
    /// and the level: nothing of the card (its name, its level badge) is drawn through it.</summary>
    [Fact]
    public void A_locked_card_is_covered_by_its_lock_and_reads_the_level_that_unlocks_it()
    {
        using var q = Lobby(level: 40);
        var window = Open(q, page: 0);
        var skills = Game.combat.skills.SkillStoreManager.instance!.ClassList(Knight).Select(s => s!).ToList();
        // The comparison is strict because a card that asks for exactly level 40 is already open
        // to this player.
        var locked = Enumerable.Range(0, skills.Count).Where(i => skills[i].requiredLevel[0] > 40).ToList();
        // Without a locked card the loop below would check nothing and still pass.
        Assert.NotEmpty(locked);
        foreach (var i in locked)
        {
            var card = window.FindObject(TabManager_Ability.CardPath(i))!;
            var cover = card.Find("lock")!;
            Assert.True(cover.ActiveSelf);
            Assert.Equal("Unlock lv." + skills[i].requiredLevel[0], cover.Find("Text")!.GetBehaviour<Platform.UI.Widgets.Text>()!.Content);
            var image = cover.GetBehaviour<Image>()!;
            // Full opacity, a sprite and a rectangle equal to the card's are all needed to hide
            // what lies beneath.
            Assert.Equal(1f, image.Color.A);
            Assert.NotNull(image.Sprite);
            Assert.Equal(((RectTransform)card.Transform).ScreenRect, ((RectTransform)cover.Transform).ScreenRect);
            // Drawn after everything else the card holds, so over it.
            foreach (var part in card.Children.Where(c => c != cover && c.ActiveSelf && c.Name != "img frame selecting"))
                Assert.True(part.SiblingIndex < cover.SiblingIndex, $"{part.Name} is drawn over the lock");
        }
        window.CloseWindow();
    }

    [Fact]
    public void Buying_a_level_takes_the_coins_and_raises_the_level_in_one_change_and_too_few_coins_change_nothing()
    {
        // 250 coins pay for level 1 at 100 and leave 150, which is short of the 215 for level 2.
        using var q = Lobby(coins: 250);
        var window = Open(q, page: 0);
        var tab = window.tabManager_Ability!;
        tab.UpgradeAbililty();
        q.Settle();
        q.Landed("status/abilitySkillLevel_3/0", s => s.AsInt() == 1);
        Assert.Equal(150, q.Read("status/coin").AsLong());
        Assert.Equal(150, PlayerStatus.instance!.COIN);
        // Level 2 costs 215: a level the coins do not cover.
        tab.UpgradeAbililty();
        Assert.Equal("Not enough coins", q.W.MessageText);
        q.Play(1);
        // A second of play gives a wrongly sent write time to arrive before the record is read
        // again.
        Assert.Equal((150L, 1), (q.Read("status/coin").AsLong(), q.Read("status/abilitySkillLevel_3/0").AsInt()));
        Assert.Equal(1, SkillClass.Levels(PlayerStatus.instance, Knight)[0]);
        // At level 1 of 10 the text has both a current and a next level to describe.
        Assert.Contains("<b>Current Level</b>", Label("Panel Detail/Details/P1/Passive Stats/Scroll View/Viewport/Content/Text"));
        Assert.Contains("<b>Next Level</b>", Label("Panel Detail/Details/P1/Passive Stats/Scroll View/Viewport/Content/Text"));
    }

    [Theory]
    [InlineData("a level", 0)]
    [InlineData("a passive", 1)]
    public void A_purchase_whose_write_fails_lands_neither_the_price_nor_the_level(string what, int page)
    {
        // Both purchases are affordable, 100 of 250 coins or 1 of 3 points, so the injected fault
        // is the only thing that stops them.
        using var q = Lobby(coins: 250, points: 3);
        var window = Open(q, page);
        q.W.Player.InjectFailure(LobbyWorld.User, DatabaseFault.Faulted);
        if (page == 0) window.tabManager_Ability!.UpgradeAbililty();
        else window.tabManager_Passive!.UpgradeSkill();
        // The log line marks the end of the failed write; reading the record earlier would prove
        // nothing.
        q.W.StepUntil(() => q.W.LogLines.Any(l => l.Contains("the level of the")), "the failed write's log line");
        // Neither level was seeded, so the path must still be absent, not merely 0. Both
        // currencies are checked in both cases, which also shows that one page does not touch the
        // other's.
        Assert.True(q.Read("status/coin").AsLong() == 250 && !q.Read("status/abilitySkillLevel_3/0").Exists, what);
        Assert.True(q.Read("status/passiveSkillPoint").AsInt() == 3 && !q.Read("status/passiveSkill/0").Exists, what);
    }

    /// <summary>
    /// In the first case ability 0 stands at its top level 10. In the second, player level 3 is
    /// below the 6 that ability 1 asks for. The label is compared letter by letter.
    /// </summary>
    [Theory]
    [InlineData(250, 10, "Max Level")]
    [InlineData(3, 1, "Reqyest Level 6")]
    public void A_level_the_button_refuses_is_refused_by_the_purchase_too(int playerLevel, int skillLevel, string label)
    {
        using var q = Lobby(level: playerLevel, more: w => w.Seed("status/abilitySkillLevel_3", new[] { skillLevel, 0, 0, 0, 0, 0, 0, 0, 0 }));
        var window = Open(q, page: 0);
        var tab = window.tabManager_Ability!;
        // The second ability opens at level 6.
        tab.SkillSelected(skillLevel == 10 ? 0 : 1);
        Assert.Equal(label, Label("Panel Detail/Button Upgrade Ability/Text"));
        Assert.False(window.Find<Button>("Panel Detail/Button Upgrade Ability")!.Interactable);
        var coins = PlayerStatus.instance!.COIN;
        // Calls the purchase past the disabled button, so the refusal has to come from the method
        // itself.
        tab.UpgradeAbililty();
        q.Play(1);
        Assert.Equal(coins, q.Read("status/coin").AsLong());
        Assert.Equal(skillLevel == 10 ? 10 : 0, SkillClass.Levels(PlayerStatus.instance, Knight)[skillLevel == 10 ? 0 : 1]);
    }

    /// <summary>
    /// Slots hold the index of a skill in the class list, and -1 means empty. Swapping slots 0 and
    /// 2, for example, turns 0, -1, 1, -1 into 1, -1, 0, -1. A skill sits in one slot at a time, so
    /// dropping a card that is already slotted clears its old place.
    /// </summary>
    public static IEnumerable<object[]> Drags =>
    [
        // from a card or a slot, released over a slot (-1: over nothing), the slots before, the slots after
        ["a learnt card onto an empty slot", "card 0", 1, new[] { -1, -1, -1, -1 }, new[] { -1, 0, -1, -1 }],
        ["a card already in another slot moves", "card 0", 2, new[] { 0, -1, -1, -1 }, new[] { -1, -1, 0, -1 }],
        ["a card that is not learnt", "card 2", 1, new[] { -1, -1, -1, -1 }, new[] { -1, -1, -1, -1 }],
        ["a card onto a locked slot", "card 0", 3, new[] { -1, -1, -1, -1 }, new[] { -1, -1, -1, -1 }],
        ["a slot onto another swaps them", "slot 0", 2, new[] { 0, -1, 1, -1 }, new[] { 1, -1, 0, -1 }],
        ["a slot let go over nothing empties", "slot 0", -1, new[] { 0, 1, -1, -1 }, new[] { -1, 1, -1, -1 }],
        ["a slot onto a locked slot empties", "slot 1", 3, new[] { 0, 1, -1, -1 }, new[] { 0, -1, -1, -1 }],
        ["a tap on a filled slot", "slot 1", 1, new[] { 0, 1, -1, -1 }, new[] { 0, 1, -1, -1 }],
        ["a tap on an empty slot", "slot 2", 2, new[] { 0, 1, -1, -1 }, new[] { 0, 1, -1, -1 }],
    ];

    [Theory]
    [MemberData(nameof(Drags))]
    public void Dragging_fills_swaps_and_empties_the_active_slots_and_saves_them(string why, string from, int onto, int[] before, int[] after)
    {
        using var q = Lobby(level: 20, more: w =>
        {
            // Cards 0 and 1 are learnt and card 2 is not. Player level 20 leaves the fourth slot,
            // index 3, locked until 30.
            w.Seed("status/abilitySkillLevel_3", new[] { 2, 1, 0, 0, 0, 0, 0, 0, 0 });
            w.Seed("status/UseSlot_Skill_3", before);
        });
        var window = Open(q, page: 0);
        var tab = window.tabManager_Ability!;
        // The skill's name label lies outside the slots, so it serves as the point over nothing.
        var point = onto < 0 ? Centre("Panel Detail/SkillName") : Centre(TabManager_Ability.SlotPath(onto));
        // Reads only the last character, so the names in the table must end in a single digit.
        var index = int.Parse(from[^1..], System.Globalization.CultureInfo.InvariantCulture);
        if (from.StartsWith("card", StringComparison.Ordinal))
        {
            tab.PressCard(index);
            tab.ReleaseCard(point);
        }
        else
        {
            tab.PressSlot(index);
            tab.ReleaseSlot(index, point);
        }
        // The slots in memory change at once on release; the saved copy is checked after a second
        // of play.
        Assert.True(after.SequenceEqual(SkillClass.Slots(PlayerStatus.instance!, Knight)), why);
        // The drag state must be cleared on every outcome, including a refused drop, or the next
        // release would act on an old card.
        Assert.Equal(-1, tab.dragingIndex);
        q.Play(1);
        Assert.True(after.SequenceEqual(Ints(q, "status/UseSlot_Skill_3")), why);
        // Only the first three slots can show a skill icon here; the fourth is checked for its
        // lock.
        for (var t = 0; t < 3; t++) Assert.Equal(after[t] != -1, window.FindObject(TabManager_Ability.SlotPath(t) + "/icon masker/skill icon")!.ActiveSelf);
        Assert.True(window.FindObject(TabManager_Ability.SlotPath(3) + "/icon masker/lock")!.ActiveSelf, "the fourth slot opens at level 30");
    }

    [Fact]
    public void Raising_a_passive_spends_its_points_and_saves_points_and_level_together_and_puts_its_buff_on()
    {
        // Two points for a raise that costs one, so the point left over later shows that the
        // closed passive is refused by its branch and not for want of points.
        using var q = Lobby(points: 2);
        var window = Open(q, page: 1);
        var passive = window.tabManager_Passive!;
        Assert.Equal("1 Point", Label("Panel Detail/Button Upgrade Passive/Text"));
        Assert.Contains("Max HP +3%", Label("Panel Detail/Details/P2/Header/Scroll View/Viewport/Content/Text"));
        passive.UpgradeSkill();
        q.Settle();
        q.Landed("status/passiveSkill/0", s => s.AsInt() == 1);
        Assert.Equal(1, q.Read("status/passiveSkillPoint").AsInt());
        Assert.Equal("1/10", window.FindObject(TabManager_Passive.ButtonsPath + "/passive_0/level")!.GetBehaviour<Platform.UI.Widgets.Text>()!.Content);
        var detail = Label("Panel Detail/Details/P2/Header/Scroll View/Viewport/Content/Text");
        Assert.Contains("Max HP +3%", detail);
        // After the raise +3% is the current level and +6% the next.
        Assert.Contains("Max HP +6%", detail);
        Assert.Contains(PlayerStatus.instance!.buffList, b => b is { IsAlive: true } && b.BuffName.StartsWith("Vitality I", StringComparison.Ordinal));

        // A passive of another branch of a tier is closed once one is learnt, whatever calls the raise.
        q.Seed("status/passiveSkill/6", 0);
        // Passives 4 and 6 share a tier but not a branch. Level 1 goes straight into PlayerStatus,
        // so the refusal is decided from the levels in memory.
        PlayerStatus.instance.passiveSkill[4] = 1;
        // Setting the index selects the passive; UpdateWindow then has to run so the button
        // reflects it.
        passive.index = 6;
        passive.UpdateWindow();
        Assert.False(window.Find<Button>("Panel Detail/Button Upgrade Passive")!.Interactable);
        // The button is already disabled, so this direct call tests the check inside the raise.
        passive.UpgradeSkill();
        q.Play(1);
        Assert.Equal(0, PlayerStatus.instance.passiveSkill[6]);
        Assert.Equal(1, q.Read("status/passiveSkillPoint").AsInt());
    }

    [Fact]
    public void A_reset_spends_a_reset_item_and_gives_back_two_points_a_level_in_one_change()
    {
        // The refund follows the player's level and not the points spent: level 30 gives 60,
        // although the seeded passives add up to only 6 levels.
        using var q = Lobby(level: 30, points: 0, bag: ["RESETSKILL01|2|"], more: w => w.Seed("status/passiveSkill", new[] { 3, 2, 0, 1 }));
        var window = Open(q, page: 1);
        var passive = window.tabManager_Passive!;
        // This only opens the confirmation; the item is spent by the call that follows it.
        passive.OpenResetPassive();
        Assert.True(passive.confirmWindow!.ActiveSelf);
        passive.ResetPassiveSkillPoint();
        Assert.False(passive.confirmWindow.ActiveSelf);
        q.Landed("status/passiveSkillPoint", s => s.AsInt() == 60);
        q.Settle();
        Assert.All(Ints(q, "status/passiveSkill"), l => Assert.Equal(0, l));
        // The number in the bag entry is the count, down from 2 to 1.
        Assert.Equal("RESETSKILL01|1|", q.Read("item/inventorySlot/0").AsString());
        Assert.Equal(60, PlayerStatus.instance!.PASSIVE_SKILL_POINT);
        q.W.StepUntil(() => !Loading_Window.instance!.window!.ActiveSelf, "the busy overlay to close");
        // Passive 0 was seeded at level 3, so its buff has to leave the player together with the
        // level.
        Assert.DoesNotContain(PlayerStatus.instance.buffList, b => b is { IsAlive: true } && b.BuffName.StartsWith("Vitality", StringComparison.Ordinal));
        Assert.Equal("60", Label("Panel tab passive/pn skill point/Text"));
    }

    [Fact]
    public void A_reset_whose_write_fails_lands_nothing_and_signs_out_and_one_without_an_item_only_says_so()
    {
        // The block disposes of the first lobby before the second one is built. Its bag holds only
        // another item, so the confirmation never opens.
        using (var empty = Lobby(level: 30, bag: ["IRON|3|"]))
        {
            var window = Open(empty, page: 1);
            window.tabManager_Passive!.OpenResetPassive();
            Assert.Equal("You don't have reset skill item", empty.W.MessageText);
            Assert.False(window.tabManager_Passive.confirmWindow!.ActiveSelf);
        }

        using var q = Lobby(level: 30, points: 4, bag: ["RESETSKILL01|1|"], more: w => w.Seed("status/passiveSkill", new[] { 3, 2 }));
        var passive = Open(q, page: 1).tabManager_Passive!;
        // The fault is set once the window is open, so loading the lobby is unaffected and the
        // reset's write meets it.
        q.W.Player.InjectFailure(LobbyWorld.User, DatabaseFault.Faulted);
        passive.ResetPassiveSkillPoint();
        q.W.StepUntil(() => q.W.MessageText == "Can't connect to server", "the failure's message");
        Assert.False(Loading_Window.instance!.window!.ActiveSelf);
        Assert.Equal(4, q.Read("status/passiveSkillPoint").AsInt());
        // Only the two seeded levels are compared. Together with the points and the item they show
        // that no part of the reset was written.
        Assert.Equal([3, 2], Ints(q, "status/passiveSkill").Take(2));
        Assert.Equal("RESETSKILL01|1|", q.Read("item/inventorySlot/0").AsString());
    }

    [Fact]
    public void An_old_character_above_level_one_gets_the_games_own_reset_once_without_an_item_and_a_notice()
    {
        // Builds the world directly because the Lobby helper would seed the flag that switches
        // this reset off.
        using var q = new LobbyWorld(w =>
        {
            w.Seed("status/level", 10);
            w.Seed("status/passiveSkillPoint", 0);
            w.Seed("status/passiveSkill", new[] { 2, 1 });
        });
        q.Play(2);
        // Level 10 gives 20 points, by the same two per level as the reset with an item.
        q.Landed("status/passiveSkillPoint", s => s.AsInt() == 20);
        Assert.All(Ints(q, "status/passiveSkill"), l => Assert.Equal(0, l));
        // The flag is saved as true, which keeps the reset from running at the next entry.
        Assert.True(q.Read("status/forceResetPassiveSkill").AsBool());
        Assert.True(SceneObject.FindByPath("Lobby Windows/" + SkillWindowLayout.NoticeName)!.ActiveSelf);
    }
}
