using Game.items;
using Game.lobby;
using Game.player;
using Game.progression.loginbonus;
using Game.progression.quests;
using Game.shell.ui;
using Platform.Engine;
using Platform.UI.Widgets;
using Platform.World2D;
using Tests.shell.signin;

namespace Tests.progression.loginbonus;

/// <summary>The seven-day login bonus in the lobby, headless on the embedded services: the day cards and the
/// lobby's fire, the claims with their records, and the days counted by the day reset.</summary>
public class LoginBonusTests
{
    static BonusLoginWindow Window => SceneObject.FindBehaviour<BonusLoginWindow>()!;

    static SceneObject Card(int d) => Window.content!.GetChild(d);

    static bool Pressable(int d) => Card(d).GetBehaviour<Button>()!.Interactable;

    static SceneObject Fire => LobbyHud.Find(BonusLoginWindow.FirePath)!;

    static void Days(LobbyWorld w, int dayLogin, params int[] claimed) => w.Seed("counter", new Dictionary<string, object?>
    {
        ["day_login"] = dayLogin,
        ["day_login_claim"] = Enumerable.Range(0, 7).Select(d => claimed.Contains(d) ? 1 : 0).ToList(),
        ["last_exit_time"] = SignInWorld.Start.ToUnixTimeSeconds() - 60,
        ["last_random_code"] = "earlier",
    });

    /// <summary>Day 1 pays 5,000 coins.</summary>
    [Fact]
    public void A_new_cycle_opens_day_one_whose_claim_pays_once_and_puts_the_fire_out()
    {
        using var q = new LobbyWorld(w => Days(w, 0));
        q.Play(1);
        Assert.True(Fire.ActiveSelf);
        Assert.True(Window.animationAlert!.Enabled);
        Window.OpenWindow();
        Assert.True(Window.IsWindowShown && WindowsBase.isOpen);
        Assert.True(Pressable(0));
        Assert.False(Card(0).GetChild(5).ActiveSelf);
        Assert.True(Card(0).GetChild(1).GetBehaviour<Animator>()!.Enabled);
        Assert.All(Enumerable.Range(1, 6), d => Assert.True(Card(d).GetChild(5).ActiveSelf && !Pressable(d)));

        var coins = PlayerStatus.instance!.COIN;
        Window.ClaimReward(0);
        Window.ClaimReward(0);
        q.Landed("counter/day_login_claim/0", s => s.AsInt() == 1);
        q.Play(1);
        Assert.Equal(coins + 5000, PlayerStatus.instance!.COIN);
        Assert.True(Card(0).GetChild(6).ActiveSelf);
        Assert.False(Pressable(0));
        Assert.False(Card(0).GetChild(1).GetBehaviour<Animator>()!.Enabled);
        Assert.False(Fire.ActiveSelf);
        Assert.Equal(0f, LobbyHud.Find(BonusLoginWindow.ButtonPath)!.Transform.LocalRotation);

        q.Restart();
        Assert.Equal(1, GameCounter.instance!.day_login_claim[0]);
        Assert.Equal(coins + 5000, PlayerStatus.instance!.COIN);
    }

    [Fact]
    public void Days_unlocked_long_ago_stay_claimable_until_claimed()
    {
        using var q = new LobbyWorld(w => Days(w, 9, 0, 1, 2, 3, 4, 5));
        q.Play(1);
        Window.OpenWindow();
        Assert.All(Enumerable.Range(0, 7), d => Assert.False(Card(d).GetChild(5).ActiveSelf));
        Assert.Equal([6], Enumerable.Range(0, 7).Where(Pressable));
        Assert.True(Fire.ActiveSelf);
    }

    /// <summary>Day 5 pays 3 option stones and 5 iron: the iron tops up the stack in the bag, the stones take a slot.</summary>
    [Theory]
    [InlineData(28, true)]
    [InlineData(29, false)]
    public void A_day_whose_items_do_not_fit_pays_nothing_and_stays_claimable(int fullSlots, bool paid)
    {
        using var q = new LobbyWorld(w =>
        {
            Days(w, 4, 0, 1, 2, 3);
            w.Seed("item/inventorySlot", Enumerable.Range(0, fullSlots).Select(_ => "SM0001|1|").Append("IRON|50|").ToList());
        });
        Window.OpenWindow();
        Window.ClaimReward(4);
        q.W.StepUntil(() => GameCounter.instance!.day_login_claim[4] == 1 || q.W.MessageText != null, "the claim's answer");
        q.Settle();
        Assert.Equal(paid ? 1 : 0, GameCounter.instance!.day_login_claim[4]);
        Assert.Equal(paid ? null : QuestData.NotEnoughSlots, q.W.MessageText);
        Assert.Equal(paid ? 55 : 50, CharacterInventory.inventorySlot.Where(s => s.itemData?.itemCode == "IRON").Sum(s => s.itemData!.count));
    }

    [Fact]
    public void A_claim_after_another_device_signed_in_pays_nothing()
    {
        using var q = new LobbyWorld(w => Days(w, 0));
        Window.OpenWindow();
        q.Seed("counter/last_random_code", "another-device");
        Window.ClaimReward(0);
        q.Play(1);
        Assert.Equal(0, GameCounter.instance!.day_login_claim[0]);
        Assert.Null(q.W.MessageText);
        Assert.False(Loading_Window.instance!.window!.ActiveSelf);
    }

    /// <summary>Day 4 pays 100 battle-pass EXP with its coins.</summary>
    [Fact]
    public void A_battle_pass_reward_of_the_day_raises_the_pass_by_a_level()
    {
        using var q = new LobbyWorld(w => Days(w, 3, 0, 1, 2));
        Window.OpenWindow();
        Window.ClaimReward(3);
        q.Landed("counter/day_login_claim/3", s => s.AsInt() == 1);
        Assert.Equal(0, q.Read("counter/battlePass_level").AsInt());
        Assert.True(q.Read("counter/battlePass_level").Exists);
        Assert.Equal((0, 0), (GameCounter.instance!.battlePass_level, GameCounter.instance.battlePass_exp));
    }

    /// <summary>The login bonus turns at most one hundred EXP into a level per reward; a quest claim turns
    /// every whole hundred.</summary>
    [Theory]
    [InlineData(0, 250, 1, 1, 150)]
    [InlineData(50, 60, 1, 1, 10)]
    [InlineData(10, 50, 1, 0, 60)]
    [InlineData(0, 250, int.MaxValue, 2, 50)]
    public void Battle_pass_exp_becomes_levels(int exp, int reward, int mostLevels, int levels, int left)
    {
        Assert.Equal((left, 4 + levels), QuestData.BattlePassAfter(exp, 4, reward, mostLevels));
    }

    /// <summary>Midnight in the lobby unlocks the next day; a visit three days later unlocks one day only, and
    /// the first reset after the seventh claim starts a new cycle.</summary>
    [Fact]
    public void Each_day_the_game_runs_on_unlocks_one_day_card()
    {
        using var q = new LobbyWorld(w => Days(w, 0, 0));
        q.Play(1);
        Assert.False(Fire.ActiveSelf);
        // The lobby opens at 22:11 server time; play past midnight.
        q.Play(6_700, frame: 5);
        Assert.Equal(1, GameCounter.instance!.day_login);
        q.Landed("counter/day_login", s => s.AsInt() == 1);
        Window.OpenWindow();
        Assert.True(Pressable(1));
        Assert.False(Pressable(2));
        Assert.True(Fire.ActiveSelf);
    }

    [Theory]
    [InlineData(2, new[] { 0, 1 }, 3, 2)]
    [InlineData(7, new[] { 0, 1, 2, 3, 4, 5, 6 }, 0, 0)]
    public void A_visit_after_days_away_counts_one_day(int dayLogin, int[] claimed, int after, int claimedAfter)
    {
        using var q = new LobbyWorld(w =>
        {
            Days(w, dayLogin, claimed);
            w.Seed("counter/last_exit_time", SignInWorld.Start.ToUnixTimeSeconds() - 3 * 86_400);
        });
        Assert.Equal(after, GameCounter.instance!.day_login);
        Assert.Equal(claimedAfter, GameCounter.instance.day_login_claim.Sum());
        q.Landed("counter/day_login", s => s.AsInt() == after);
    }

    /// <summary>The bag room a claim needs, counted as the bag places items: a stack of an item that stacks
    /// takes one slot (or none where a stack of it has room), every unit of one that does not takes its own.</summary>
    [Theory]
    [InlineData(null, new[] { "IRON:5", "SM0001:3" }, 4)]
    [InlineData("IRON|50|", new[] { "IRON:5", "SM0001:3" }, 3)]
    [InlineData("IRON|98|", new[] { "IRON:5" }, 1)]
    [InlineData(null, new[] { "IRON:150" }, 2)]
    public void The_slots_a_claim_needs_follow_the_stack_sizes(string? inBag, string[] lines, int slots)
    {
        using var q = new LobbyWorld(w => w.Seed("item/inventorySlot", inBag == null ? new List<string> { "" } : [inBag]));
        var pool = ItemPoolManager.instance!;
        var rewards = lines.Select(l => l.Split(':')).Select(p => new Reward
        {
            optionIndex = Reward.Item,
            itemData = pool.GetItemByString(p[0] + "|1|"),
            amount = int.Parse(p[1], System.Globalization.CultureInfo.InvariantCulture),
        });
        Assert.Equal(slots, RewardPayment.SlotsNeeded(rewards));
    }
}
