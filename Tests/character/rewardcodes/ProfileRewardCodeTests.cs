using Game.character.profile;
using Game.character.rewardcodes;
using Game.items;
using Game.shell.data;
using Game.shell.language;
using Game.shell.rewards;
using Game.shell.ui;
using Platform.Cloud.Database;
using Xunit;

namespace Tests.character.rewardcodes;

/// <summary>
/// Reward codes redeemed through the profile: the messages in their order, the payment in one write once the
/// database server has claimed the code, and the list of used codes that only the server writes, as an
/// attacker would try.
/// </summary>
public sealed class ProfileRewardCodeTests : CharacterFixture
{
    readonly PlayerProfile profile;
    readonly RewardManager popup;

    public ProfileRewardCodeTests()
    {
        // The server claims codes only for a character of its server.
        Wait(Operator!.Reference(UserPath + "/status/characterName").SetValue("Hero"));
        popup = ShellScreens.BuildRewardPopup(null);
        profile = PlayerProfileLayout.Build(Canvas);
        Runtime.Step();
    }

    public override void Dispose()
    {
        RewardManager.instance = null;
        base.Dispose();
    }

    static long Now => DateTimeOffset.UtcNow.ToUnixTimeSeconds();

    void Publish(string code, string data, long timeout) =>
        Wait(Operator!.Reference(DatabasePaths.RewardCode(code)).SetValue(new Dictionary<string, object?> { ["data"] = data, ["timeout"] = timeout }));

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

    [Fact]
    public void A_code_pays_once_and_is_refused_the_second_time_and_on_a_second_device()
    {
        Publish("SPRING5", "diamond|50|,coin|1000|,diamond|25|,IRON|3|", -1);
        Redeem("SPRING5");

        Assert.Equal("", MessageShown);
        Assert.Equal((1000L, 75), (Hero.COIN, Hero.DIAMOND));
        Assert.Equal((1000L, 75), (Stored("status/coin").AsLong(), Stored("status/diamond").AsInt()));
        Assert.Equal("IRON|3|", Stored("item/inventorySlot/0").AsString());
        Assert.Equal("SPRING5,", Stored("counter/rewardCodeList").AsString());
        Assert.Equal("SPRING5,", Counter.rewardCodeList);
        // The popup lists coins, diamonds and the item, and the input is emptied.
        var rows = popup.w2!.GetChild(1).GetChild(2);
        Assert.Equal([true, true, true, false, false], Enumerable.Range(0, 5).Select(i => rows.GetChild(i).ActiveSelf));
        Assert.Equal("", profile.rewardCodeInput!.Text);
        popup.TouchToAccept();

        Redeem("SPRING5");
        Assert.Equal(PlayerProfile.UsedCode, MessageShown);
        Assert.Equal(1000L, Stored("status/coin").AsLong());

        // A second device, whose list does not hold the code yet, is refused by the server.
        Warning_Window.warning!.Close();
        Counter.rewardCodeList = "";
        Redeem("SPRING5");
        Assert.Equal(PlayerProfile.UsedCode, MessageShown);
        Assert.Equal((1000L, 75), (Stored("status/coin").AsLong(), Stored("status/diamond").AsInt()));
    }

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
        for (var i = 2; i < CharacterInventory.BagOpenWithoutVip; i++) Put(i, "SM0001|1|");
        Redeem(code);

        Assert.Equal(message, MessageShown);
        Assert.Equal(0, Hero.DIAMOND);
        Assert.False(Stored("counter/rewardCodeList").Exists);
        Assert.DoesNotContain(LogLines, l => l.Contains(code, StringComparison.Ordinal) && code.Length > 4);
    }

    /// <summary>A piece that does not stack takes a slot each, a stacking item a slot per 99: with room the
    /// code pays every unit, without it the code pays nothing and stays unused.</summary>
    [Theory]
    [InlineData("SM0001|3|", 3, new[] { "SM0001|1|", "SM0001|1|", "SM0001|1|" })]
    [InlineData("SM0001|3|", 2, new string[0])]
    [InlineData("IRON|150|", 2, new[] { "IRON|99|", "IRON|51|" })]
    [InlineData("IRON|150|", 1, new string[0])]
    public void A_code_pays_its_items_whole_count_when_the_bag_has_a_slot_for_each_piece_and_stack(string entry, int free, string[] bagged)
    {
        Publish("COUNTED1", entry + ",coin|10|", -1);
        for (var i = free; i < CharacterInventory.BagOpenWithoutVip; i++) Put(i, "AD0001|1|");
        Redeem("COUNTED1");

        var paid = bagged.Length > 0;
        Assert.Equal(paid ? "" : PlayerProfile.NoBagRoom, MessageShown);
        Assert.Equal(bagged, Enumerable.Range(0, free).Select(i => Stored("item/inventorySlot/" + i).AsString() ?? "").Where(s => s.Length > 0));
        Assert.Equal(paid ? 10 : 0, Stored("status/coin").AsLong());
        Assert.Equal(paid, Stored("counter/rewardCodeList").Exists);
        Assert.False(Stored("mail").Exists);
    }

    [Fact]
    public void A_code_without_a_time_limit_pays_and_the_used_list_keeps_every_code()
    {
        Publish("FOREVER1", "coin|10|", -1);
        Publish("SOON1", "coin|5|", Now + 3600);
        Redeem("FOREVER1");
        popup.TouchToAccept();
        Redeem("SOON1");
        Assert.Equal("FOREVER1,SOON1,", Stored("counter/rewardCodeList").AsString());
        Assert.Equal(15, Stored("status/coin").AsLong());
    }

    [Fact]
    public void An_entry_the_catalogue_lacks_is_left_out_and_a_failed_payment_is_tried_again()
    {
        Publish("ODDBOX1", "NOSUCHITEM|2|,coin|40|", -1);
        Player!.InjectFailure(UserPath, DatabaseFault.Faulted);
        Redeem("ODDBOX1");
        for (var i = 0; i < 100 && Stored("status/coin").AsLong() == 0; i++)
        {
            Thread.Sleep(5);
            Runtime.Step(1 / 10f);
        }
        Settle();
        Assert.Equal(40, Stored("status/coin").AsLong());
        Assert.Equal(40, Hero.COIN);
        Assert.Equal("ODDBOX1,", Stored("counter/rewardCodeList").AsString());
        Assert.Contains(LogLines, l => l.Contains("1 entries that name no catalogue item", StringComparison.Ordinal));
    }

    /// <summary>
    /// A claim the server took whose rewards the game never saved, because the answer was lost or the game
    /// closed before it paid: trying the code again pays it, once, and then it is used.
    /// </summary>
    [Theory]
    [InlineData("the answer was lost")]
    [InlineData("the game closed before it paid")]
    public void A_claim_whose_payment_was_not_saved_pays_once_when_tried_again(string how)
    {
        Publish("LOST1", "coin|70|", Now + 3600);
        if (how == "the answer was lost")
        {
            RewardCodeRedeem.Send = (db, server, code) => RewardCodeRedeem.Call(db, server, code)
                .ContinueWith<RewardCodeAnswer>(_ => throw new IOException("The connection was closed."), TaskScheduler.Default);
            try { Redeem("LOST1"); }
            finally { RewardCodeRedeem.Send = (db, server, code) => RewardCodeRedeem.Call(db, server, code); }
            Assert.Equal(RewardCodeRedeem.NoAnswerText, MessageShown);
            Warning_Window.warning!.Close();
        }
        else Counter.rewardCodeList = Wait(RewardCodeRedeem.Call(Player!, "1", "LOST1")).RewardCodeList;
        Assert.Equal("LOST1,", Stored("counter/rewardCodeList").AsString());
        Assert.Equal(0, Stored("status/coin").AsLong());

        Redeem("LOST1");
        Assert.Equal("", MessageShown);
        Assert.Equal((70L, 70L), (Stored("status/coin").AsLong(), Hero.COIN));
        Assert.False(Stored("counter/" + RewardCodeRedeem.UnpaidKey("LOST1")).Exists);
        popup.TouchToAccept();

        // Paid: from now on the code is used, on this device and any other.
        Counter.rewardCodeList = "";
        Redeem("LOST1");
        Assert.Equal(PlayerProfile.UsedCode, MessageShown);
        Assert.Equal(70, Stored("status/coin").AsLong());
    }

    /// <summary>The used list is the server's: a player who empties it, or rewrites the whole counter record
    /// without the code, is refused and claims nothing again; the list of all codes stays unreadable.</summary>
    [Fact]
    public void A_player_writing_the_used_list_itself_gains_nothing()
    {
        Publish("LIVE1", "coin|100|", -1);
        Publish("LATER1", "coin|5|", -1);
        Redeem("LIVE1");
        popup.TouchToAccept();
        Assert.Equal(100, Stored("status/coin").AsLong());
        var counter = Player!.Reference(UserPath + "/counter");
        Assert.ThrowsAny<Exception>(() => Wait(counter.Child("rewardCodeList").SetValue("")));
        Assert.ThrowsAny<Exception>(() => Wait(counter.Child("rewardCodeList").Remove()));
        Assert.ThrowsAny<Exception>(() => Wait(counter.UpdateChildren(new Dictionary<string, object?> { ["rewardCodeList"] = "LATER1," })));
        Assert.ThrowsAny<Exception>(() => Wait(Player!.Reference(DatabasePaths.RewardCodes).GetValueAsync()));
        Assert.Equal("LIVE1,", Stored("counter/rewardCodeList").AsString());

        Counter.rewardCodeList = "";
        Redeem("LIVE1");
        Assert.Equal(PlayerProfile.UsedCode, MessageShown);
        Assert.Equal(100, Stored("status/coin").AsLong());
        Assert.Equal(100, Hero.COIN);
    }
}
