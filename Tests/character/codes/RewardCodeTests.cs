/*
 * Redeems reward codes through the player's profile and checks the message, the player's purse in
 * memory and the stored record together. The Operator connection publishes codes and reads claims,
 * while the Player connection is the one held to the database's rules. Redeem enters a code and
 * runs frames until the claim and the payment have landed; the last two tests skip the profile and
 * write claims directly. The popup and the claim service are statics, which Dispose clears for the
 * next test.
 */
using Game.character.codes;
using Game.character.profile;
using Game.items;
using Game.shell.data;
using Game.shell.language;
using Game.shell.rewards;
using Game.shell.ui;
using Platform.Cloud.Database;
using Xunit;

namespace Tests.character.codes;

/// <summary>
/// Reward codes redeemed through the profile: the messages in their order, the payment with the used list in
/// one write, and the claim mark that the database's rules keep once per player, as an attacker would try.
/// </summary>
public sealed class RewardCodeTests : CharacterFixture
{
    readonly PlayerProfile profile;
    readonly RewardManager popup;

    /// <summary>
    /// The base constructor has already signed the player in and made the canvas. The step after
    /// building gives the new screens a frame before a test uses them.
    /// </summary>
    public RewardCodeTests()
    {
        popup = ShellScreens.BuildRewardPopup(null);
        profile = PlayerProfileLayout.Build(Canvas);
        Runtime.Step();
    }

    public override void Dispose()
    {
        RewardManager.instance = null;
        RewardCodeClaim.Reset();
        base.Dispose();
    }

    /// <summary>
    /// The fixture is built without a clock of its own, so the game's clock follows the wall clock
    /// as well and time limits made from this value agree with it.
    /// </summary>
    static long Now => DateTimeOffset.UtcNow.ToUnixTimeSeconds();

    /// <summary>
    /// The data is a list of code and count entries parted by commas. The timeout is a Unix time in
    /// seconds, or -1 for no limit.
    /// </summary>
    void Publish(string code, string data, long timeout) =>
        Wait(Operator!.Reference(DatabasePaths.RewardCode(code)).SetValue(new Dictionary<string, object?> { ["data"] = data, ["timeout"] = timeout }));

    /// <summary>
    /// Sixty frames pass two seconds of game time, and the sleeps give work on other threads real
    /// time to finish. Settle alone watches only record writes and the main thread's queue, so it
    /// could return while a claim is still on its way.
    /// </summary>
    void Redeem(string code)
    {
        profile.rewardCodeInput!.Text = code;
        profile.CheckRewardCode();
        for (var i = 0; i < 60; i++)
        {
            Thread.Sleep(2);
            Runtime.Step(1 / 30f);
        }
        Settle();
    }

    /// <summary>
    /// The mark is kept per code, server and player; "1" is the server the fixture signs in to.
    /// </summary>
    DataSnapshot Claim(string code) => Wait(Operator!.Reference(DatabasePaths.RewardCodeClaim(code, "1", Uid)).GetValueAsync());

    [Fact]
    public void A_code_pays_once_with_the_used_list_in_the_same_write_and_is_refused_the_second_time()
    {
        Publish("SPRING5", "diamond|50|,coin|1000|,diamond|25|,IRON|3|", -1);
        Redeem("SPRING5");

        Assert.Equal("", MessageShown);
        // The two diamond entries are added up: 50 + 25 = 75.
        Assert.Equal((1000L, 75), (Hero.COIN, Hero.DIAMOND));
        Assert.Equal((1000L, 75), (Stored("status/coin").AsLong(), Stored("status/diamond").AsInt()));
        Assert.Equal("IRON|3|", Stored("item/inventorySlot/0").AsString());
        Assert.Equal("SPRING5,", Stored("counter/rewardCodeList").AsString());
        Assert.True(Claim("SPRING5").Exists);
        // The popup lists coins, diamonds and the item, and the input is emptied.
        var rows = popup.w2!.GetChild(1).GetChild(2);
        // Four entries fill three rows, because the diamonds are joined into one.
        Assert.Equal([true, true, true, false, false], Enumerable.Range(0, 5).Select(i => rows.GetChild(i).ActiveSelf));
        Assert.Equal("", profile.rewardCodeInput!.Text);
        popup.TouchToAccept();

        Redeem("SPRING5");
        Assert.Equal(PlayerProfile.UsedCode, MessageShown);
        Assert.Equal(1000L, Stored("status/coin").AsLong());

        // A second device, whose list does not hold the code yet, is refused by the claim itself.
        Warning_Window.warning!.Close();
        Counter.rewardCodeList = "";
        Redeem("SPRING5");
        Assert.Equal(PlayerProfile.UsedCode, MessageShown);
        Assert.Equal((1000L, 75), (Stored("status/coin").AsLong(), Stored("status/diamond").AsInt()));
    }

    /// <summary>
    /// Four characters are too few, a slash would split the database path, and a comma would split
    /// the used list. NOSUCHCODE was never published, PAST1 ran out a second ago, and THREEITEMS
    /// needs more slots than are free.
    /// </summary>
    [Theory]
    [InlineData("ABCD", PlayerProfile.InvalidCode)]
    [InlineData("AB/CDE", PlayerProfile.InvalidCode)]
    [InlineData("AB,CDE", PlayerProfile.InvalidCode)]
    [InlineData("NOSUCHCODE", PlayerProfile.InvalidCode)]
    [InlineData("PAST1", PlayerProfile.ExpiredCode)]
    [InlineData("THREEITEMS", PlayerProfile.NoBagRoom)]
    public void A_code_that_cannot_pay_says_why_and_pays_nothing(string code, string message)
    {
        Publish("PAST1", "diamond|500|", Now - 1);
        Publish("THREEITEMS", "SM0001|1|,SM0002|1|,AD0001|1|", -1);
        // Leaves only slots 0 and 1 free of those open without VIP, one short of the three items.
        for (var i = 2; i < CharacterInventory.BagOpenWithoutVip; i++) Put(i, "SM0001|1|");
        Redeem(code);

        Assert.Equal(message, MessageShown);
        Assert.Equal(0, Hero.DIAMOND);
        Assert.False(Stored("counter/rewardCodeList").Exists);
        // The claim is looked up only for codes that passed the check of their form, as a slash
        // would turn the path into another one.
        if (code.Length > 4 && !code.Contains('/') && !code.Contains(',')) Assert.False(Claim(code).Exists);
        Assert.DoesNotContain(LogLines, l => l.Contains(code, StringComparison.Ordinal) && code.Length > 4);
    }

    [Fact]
    public void A_code_without_a_time_limit_pays_and_the_used_list_keeps_every_code()
    {
        Publish("FOREVER1", "coin|10|", -1);
        Publish("SOON1", "coin|5|", Now + 3600);
        Redeem("FOREVER1");
        popup.TouchToAccept();
        Redeem("SOON1");
        // Codes are appended in the order redeemed, each closed by a comma, and the coins add up
        // to 10 + 5 = 15.
        Assert.Equal("FOREVER1,SOON1,", Stored("counter/rewardCodeList").AsString());
        Assert.Equal(15, Stored("status/coin").AsLong());
    }

    [Fact]
    public void An_entry_the_catalogue_lacks_is_left_out_and_a_failed_payment_is_tried_again()
    {
        Publish("ODDBOX1", "NOSUCHITEM|2|,coin|40|", -1);
        // The fault is set on the player's record, while the claim mark lies elsewhere. The code
        // is thus already claimed when its payment fails, and only a retry can still pay it.
        Player!.InjectFailure(UserPath, DatabaseFault.Faulted);
        Redeem("ODDBOX1");
        // Gives the retry up to ten seconds of game time and stops as soon as coins are stored.
        for (var i = 0; i < 100 && Stored("status/coin").AsLong() == 0; i++)
        {
            Thread.Sleep(5);
            Runtime.Step(1 / 10f);
        }
        Settle();
        // Exactly 40 also shows that the retry did not pay twice, which would give 80.
        Assert.Equal(40, Stored("status/coin").AsLong());
        Assert.Equal(40, Hero.COIN);
        Assert.Equal("ODDBOX1,", Stored("counter/rewardCodeList").AsString());
        // The log counts entries, not pieces: two of the unknown item are one entry.
        Assert.Contains(LogLines, l => l.Contains("1 entries that name no catalogue item", StringComparison.Ordinal));
    }

    [Fact]
    public void The_claim_rules_let_a_player_mark_an_existing_live_code_once_and_never_undo_it()
    {
        Publish("LIVE1", "coin|1|", -1);
        Publish("DEAD1", "coin|1|", Now - 10);
        // Written over the player's connection so that the rules apply. The first write must
        // succeed, since the second write and the removal are refused only because the mark
        // exists.
        var mine = Player!.Reference(DatabasePaths.RewardCodeClaim("LIVE1", "1", Uid));
        Wait(mine.SetValue(true));
        Assert.ThrowsAny<Exception>(() => Wait(mine.SetValue(true)));
        Assert.ThrowsAny<Exception>(() => Wait(mine.Remove()));
        // The remaining refusals each break one rule: another player's mark, an expired code, an
        // unpublished code, removing all marks of a code, and reading the list of codes.
        Assert.ThrowsAny<Exception>(() => Wait(Player!.Reference(DatabasePaths.RewardCodeClaim("LIVE1", "1", "someone-else")).SetValue(true)));
        Assert.ThrowsAny<Exception>(() => Wait(Player!.Reference(DatabasePaths.RewardCodeClaim("DEAD1", "1", Uid)).SetValue(true)));
        Assert.ThrowsAny<Exception>(() => Wait(Player!.Reference(DatabasePaths.RewardCodeClaim("MADEUP1", "1", Uid)).SetValue(true)));
        Assert.ThrowsAny<Exception>(() => Wait(Player!.Reference(DatabasePaths.RewardCodeClaims + "/LIVE1").Remove()));
        Assert.ThrowsAny<Exception>(() => Wait(Player!.Reference(DatabasePaths.RewardCodes).GetValueAsync()));
    }

    [Fact]
    public async Task Two_claims_of_one_code_at_once_give_one_payment()
    {
        Publish("RACE1", "coin|7|", -1);
        var claim = new LocalRewardCodeClaim(Player!);
        // Four claims start without waiting for one another. One must win and the other three must
        // hear that the code is used; no coins move here, so the outcomes stand for the payments.
        var results = await Task.WhenAll(Enumerable.Range(0, 4).Select(_ => claim.Claim("RACE1", "1", Uid)));
        Assert.Single(results, r => r.Outcome == RewardCodeOutcome.Claimed);
        Assert.All(results.Where(r => r.Outcome != RewardCodeOutcome.Claimed), r => Assert.Equal(RewardCodeOutcome.AlreadyUsed, r.Outcome));
    }
}
