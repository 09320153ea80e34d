/*
 * Claims and copies mails through MailCalls as the player, then checks both the server's answer
 * and what is stored. World seeds a character with 1000 coins, 5 diamonds and a given bag, and the
 * expected totals below build on those numbers. Send places a mail through the operator's client,
 * and Refusal gives the text of a refused call or null when it went through. The last test fills
 * the operators' server-wide mails instead, copies them into the box and claims one of the copies.
 */
using Game.items.server;
using Game.shell.data;
using Game.social.mail;
using Platform.Cloud.Database;
using Platform.Data;
using Tests.shell.time;
using static Tests.shell.time.WorldBossTests;
using static Tests.social.ServerAnswer;

namespace Tests.social.mail;

/// <summary>
/// The mail claims and copies on the server, from raw clients of the player: a mail pays once and whole into
/// the stored bag and currencies, whichever device asks; what does not fit is refused whole and stays unread;
/// the operators' server-wide mails reach a box once, while their time lies ahead.
/// </summary>
public class MailServerTests
{
    static readonly DateTimeOffset Noon = new(2023, 11, 15, 12, 0, 0, TimeSpan.Zero);
    static string Mail => ClockWorld.UserPath + "/mail";
    static string Bag => ClockWorld.UserPath + "/item/inventorySlot";

    /// <summary>
    /// Each argument is one bag slot, in order from slot 0. With no arguments an empty list is
    /// written, and a claim can still place an item in slot 0.
    /// </summary>
    static ClockWorld World(params string[] bag)
    {
        var world = new ClockWorld(Noon);
        ClockWorld.Wait(world.Operator.Reference(ClockWorld.UserPath + "/status").UpdateChildren(new Dictionary<string, object>
        {
            ["characterName"] = "Hero",
            ["coin"] = 1000L,
            ["diamond"] = 5,
        }));
        ClockWorld.Wait(world.Operator.Reference(Bag).SetValue(bag.ToList()));
        return world;
    }

    /// <summary>
    /// Written as the operator, because the mailbox rules refuse a gift written by the player.
    /// </summary>
    static void Send(ClockWorld world, string key, int type, string reward, bool readed = false) =>
        ClockWorld.Wait(world.Operator.Reference(Mail + "/" + key).SetRawJson(RecordJson.ToJson(new MailData { mailType = type, mailData = reward, readed = readed })));

    /// <summary>
    /// A slot with no stored value reads as "", the same as an empty one, so a test may ask for
    /// more slots than it seeded.
    /// </summary>
    static string[] Stored(ClockWorld world, int count) =>
        Enumerable.Range(0, count).Select(i => world.Read(Bag + "/" + i).AsString() ?? "").ToArray();

    [Fact]
    public void The_welcome_gift_pays_once_into_the_stored_bag_and_diamonds()
    {
        // Slot 0 holds another item, so ENERGY002 goes to slot 1. The two coin entries add up:
        // 1000 + 20 + 30 = 1050, and the diamonds come to 5 + 100 = 105.
        using var world = World("IRON|5|", "");
        Send(world, "-Nwelcome", MailData.WELLCOM_ADVENTURE, "diamond|100|,ENERGY002|1|,coin|20|,coin|30|");

        var answer = ClockWorld.Wait(MailCalls.ClaimAsync(world.Player, "1", "-Nwelcome"));

        // The answer names only the slot the claim changed, with its new content; the untouched
        // IRON stack is not in it.
        Assert.Equal(new Dictionary<int, string> { [1] = "ENERGY002|1|" }, answer.Slots);
        Assert.Equal((1050L, 105), (answer.Coin, answer.Diamond));
        Assert.Equal(["IRON|5|", "ENERGY002|1|", ""], Stored(world, 3));
        Assert.Equal(105, world.Read(ClockWorld.UserPath + "/status/diamond").AsInt());
        Assert.Equal(1050, world.Read(ClockWorld.UserPath + "/status/coin").AsLong());
        Assert.True(world.Read(Mail + "/-Nwelcome/readed").AsBool());
        // The repeated claim is refused by the mail's read flag, and the diamonds must still be
        // 105 afterwards.
        Assert.Equal(MailOperations.AlreadyClaimedText, Refusal(MailCalls.ClaimAsync(world.Player, "1", "-Nwelcome")));
        Assert.Equal(105, world.Read(ClockWorld.UserPath + "/status/diamond").AsInt());
    }

    [Fact]
    public void One_mail_claimed_from_two_devices_at_once_pays_once()
    {
        using var world = World();
        // A second client on the same engine, signed in as the same player, stands for the other
        // device.
        using var second = DatabaseClient.ForEngine(world.Engine);
        second.RunAs(ClockWorld.Uid);
        for (var round = 0; round < 20; round++)
        {
            var key = "-Ngift" + round.ToString("D2");
            Send(world, key, MailData.GIFT, "diamond|10|,IRON|1|");
            // Task.Run starts both claims on pool threads so that they can overlap; repeating it
            // for 20 mails gives the race many chances to show.
            var both = new[] { world.Player, second }.Select(c => Task.Run(() => MailCalls.ClaimAsync(c, "1", key))).ToArray();
            Assert.Equal(1, both.Count(t => Refusal(t) == null));
            // Single also fails if both claims or neither were refused, so each round must have
            // exactly one winner and one refusal.
            Assert.Equal(MailOperations.AlreadyClaimedText, both.Select(Refusal).Single(r => r != null));
        }
        // 20 mails of 10 diamonds on top of the seeded 5 make 205; a single double payment would
        // raise the total.
        Assert.Equal(5 + 20 * 10, world.Read(ClockWorld.UserPath + "/status/diamond").AsInt());
        Assert.Equal("IRON|20|", world.Read(Bag + "/0").AsString());
    }

    /// <summary>Stacks fill to 99 and then take free open slots; a mail that does not fit pays nothing and stays unread.</summary>
    [Theory]
    [InlineData(2, "IRON|150|", new[] { "IRON|99|", "IRON|99|", "IRON|42|" }, null)]
    [InlineData(1, "IRON|150|", new[] { "IRON|90|", "", "BM0006|1|" }, StoredBag.NoRoomText)]
    [InlineData(1, "IRON|9|,SM0001|1|", new[] { "IRON|99|", "SM0001|1|", "BM0006|1|" }, null)]
    [InlineData(1, "SM0001|1|,SM0001|1|", new[] { "IRON|90|", "", "BM0006|1|" }, StoredBag.NoRoomText)]
    public void A_stack_takes_the_room_it_needs_or_the_mail_waits(int freeSlots, string reward, string[] after, string? refusal)
    {
        // Thirty open slots without VIP: the first holds a stack, the free ones follow, the rest hold swords;
        // slot 40 is empty but locked.
        var bag = Enumerable.Range(0, 41).Select(i => i == 0 ? "IRON|90|" : i <= freeSlots ? "" : i < 30 ? "BM0006|1|" : "").ToArray();
        // In the first row, 90 + 150 = 240 IRON fills 99 + 99 + 42 and needs both free slots. With
        // one free slot there is room for only 9 + 99 = 108, so nothing is placed, not even the 9
        // that would top up the stack. Two SM0001 need a slot each, so one free slot refuses them
        // too.
        using var world = World(bag);
        Send(world, "-Nlost", MailData.LOST_ITEM, reward);

        var outcome = Refusal(MailCalls.ClaimAsync(world.Player, "1", "-Nlost"));

        Assert.Equal(refusal, outcome);
        Assert.Equal(after, Stored(world, 3));
        // The read flag follows the payment: a refused mail stays unread.
        Assert.Equal(refusal == null, world.Read(Mail + "/-Nlost/readed").AsBool());
        // Slot 40 was empty from the start, so an item here would mean the placement went past the
        // 30 open slots.
        Assert.Equal("", world.Read(Bag + "/40").AsString());
    }

    [Theory]
    [InlineData("diamond|1.5|", MailOperations.BrokenRewardText)]
    [InlineData("coin|many|,IRON|1|", MailOperations.BrokenRewardText)]
    [InlineData("IRON|x|", MailOperations.BrokenRewardText)]
    public void A_reward_that_cannot_be_read_pays_nothing_and_the_mail_stays_unread(string reward, string refusal)
    {
        // One free slot is there, so the refusal cannot come from a full bag. In the second row
        // IRON|1| is readable and would fit, yet it is not placed, because one unreadable entry
        // stops the whole mail.
        using var world = World("");
        Send(world, "-Nbroken", MailData.GIFT, reward);

        Assert.Equal(refusal, Refusal(MailCalls.ClaimAsync(world.Player, "1", "-Nbroken")));
        Assert.False(world.Read(Mail + "/-Nbroken/readed").AsBool());
        Assert.Equal("", world.Read(Bag + "/0").AsString());
        Assert.Equal(5, world.Read(ClockWorld.UserPath + "/status/diamond").AsInt());
    }

    [Fact]
    public void Coins_are_summed_in_64_bits_and_an_unknown_item_pays_nothing()
    {
        // Each coin entry fits in 32 bits, but their sum of 4,000,000,000 does not; with the
        // seeded 1000 the total is 4,000,001,000.
        using var world = World("");
        Send(world, "-Nbig", MailData.GIFT, "coin|2000000000|,coin|2000000000|,NOSUCHITEM|3|");

        var answer = ClockWorld.Wait(MailCalls.ClaimAsync(world.Player, "1", "-Nbig"));

        Assert.Equal(4_000_001_000L, world.Read(ClockWorld.UserPath + "/status/coin").AsLong());
        // An item the server does not know does not refuse the claim: the coins are paid, and the
        // entry comes back in Unknown instead of taking a slot.
        Assert.Equal(["NOSUCHITEM|3|"], answer.Unknown);
        Assert.Empty(answer.Slots);
    }

    /// <summary>A server-wide mail reaches a box while its time lies at least a second ahead, once, as a record of
    /// default content; the claim of the copy pays the operators' entry.</summary>
    [Fact]
    public void Server_wide_mails_are_copied_once_while_their_time_lies_ahead()
    {
        using var world = World("");
        var now = Noon.ToUnixTimeSeconds();
        // Only E and F have a timeout after the world's clock; a missing, zero or negative one
        // does not mean endless. F carries no reward and is copied all the same.
        var entries = new Dictionary<string, object?>
        {
            ["A_none"] = new Dictionary<string, object?> { ["mailType"] = 2, ["mailData"] = "diamond|1|" },
            ["B_zero"] = new Dictionary<string, object?> { ["mailType"] = 2, ["mailData"] = "diamond|1|", ["timeout"] = 0 },
            ["C_minus"] = new Dictionary<string, object?> { ["mailType"] = 2, ["mailData"] = "diamond|1|", ["timeout"] = -1 },
            ["D_past"] = new Dictionary<string, object?> { ["mailType"] = 2, ["mailData"] = "diamond|1|", ["timeout"] = now - 60 },
            ["E_future"] = new Dictionary<string, object?> { ["mailType"] = 2, ["mailData"] = "diamond|7|,IRON|2|", ["msg"] = "Happy\\nday", ["timeout"] = now + 3600 },
            ["F_future"] = new Dictionary<string, object?> { ["mailType"] = 0, ["msg"] = "News", ["timeout"] = now + 60 },
        };
        ClockWorld.Wait(world.Operator.Reference(DatabasePaths.MainMail).SetValue(entries));

        var first = ClockWorld.Wait(MailCalls.CopyAsync(world.Player, "1"));
        // The second call finds both keys already in the box and copies nothing.
        var again = ClockWorld.Wait(MailCalls.CopyAsync(world.Player, "1"));

        Assert.Equal(["E_future", "F_future"], first.Copied);
        Assert.Empty(again.Copied);
        Assert.Equal(["E_future", "F_future"], world.Read(Mail).Children.Select(c => c.Key!));
        // DeepEquals compares the parsed JSON, so the order of properties does not matter. The
        // copy must equal a default MailData, without the entry's reward or message.
        Assert.True(System.Text.Json.Nodes.JsonNode.DeepEquals(System.Text.Json.Nodes.JsonNode.Parse(RecordJson.ToJson(new MailData())),
            System.Text.Json.Nodes.JsonNode.Parse(world.Read(Mail + "/E_future").GetRawJson()!)));
        // The copy shares its key with the operators' entry, and the reward is read from there: 5
        // + 7 = 12 diamonds and two IRON.
        ClockWorld.Wait(MailCalls.ClaimAsync(world.Player, "1", "E_future"));
        Assert.Equal(12, world.Read(ClockWorld.UserPath + "/status/diamond").AsInt());
        Assert.Equal("IRON|2|", world.Read(Bag + "/0").AsString());
        // The copy still holds only its flags.
        Assert.Equal("", world.Read(Mail + "/E_future/mailData").AsString());
    }
}
