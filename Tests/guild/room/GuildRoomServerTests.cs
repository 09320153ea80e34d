/*
 * Calls the guild room's server operations as single players and reads the stored records back to
 * see what was taken, paid or refused. Each test makes a Fixture with its own world and guild,
 * seeds bags, pieces or quest slots through the operator's connection, and only then calls
 * GuildCalls or writes as a player, since the answer depends on what is stored. ClockWorld.Wait is
 * used where a call must succeed; Refusal gives the refusal's text, or null when the call went
 * through. Refused calls are also checked for leaving records and bags as they were.
 */
using Game.guild;
using Game.guild.server;
using Game.shell.data;
using Platform.Cloud.Database;
using Tests.shell.time;
using static Tests.shell.time.WorldBossTests;
using static Tests.social.ServerAnswer;

namespace Tests.guild.room;

/// <summary>
/// The guild room's trusted work, as the room calls it and as an attacker would: wood donations capped at the
/// piece's need and paid per wood taken, the day's quests paid once per open slot by the server's own note,
/// and the presence keys, which a member writes only into its own existing entry. The clock stands at noon of
/// the server day, so slots 0 to 2 are open and slot 3 is not.
/// </summary>
public class GuildRoomServerTests
{
    const string S = GuildWorld.Server;

    /// <summary>
    /// One guild with three members, Ann, Bob as bounty hunter and Cat, while Eve has an account
    /// but stays outside it, for the tests of outsiders. The owner must dispose it, which disposes
    /// the world beneath.
    /// </summary>
    sealed class Fixture : IDisposable
    {
        public readonly GuildWorld G = new();
        public readonly DatabaseClient Ann, Bob, Cat, Eve;
        public readonly string Id;

        public Fixture()
        {
            (Ann, Bob, Cat, Eve) = (G.Player("ann", "Ann"), G.Player("bob", "Bob"), G.Player("cat", "Cat"), G.Player("eve", "Eve"));
            Id = G.Guild("Wolf", 3, 0, (Ann, "ann", 0), (Bob, "bob", GuildMember.GUILD_BOUNTY_HUNTER), (Cat, "cat", 1));
        }

        public string Record => GuildWorld.Record(Id);

        public int Int(string path) => G.Read(path).AsInt();

        /// <summary>
        /// Writes as the operator, not as a player, and waits, so the value is stored before the
        /// test's next statement runs.
        /// </summary>
        public void Set(string path, object? value) => ClockWorld.Wait(G.Operator.Reference(path).SetValue(value));

        /// <summary>
        /// Pads the bag to 60 slots: two given strings are followed by 58 empty ones. More than 60
        /// would make the repeat count negative and throw.
        /// </summary>
        public void Bag(string uid, params string[] slots) => Set(DatabasePaths.UserRecord(S, uid, "item/inventorySlot"), slots.Concat(Enumerable.Repeat("", 60 - slots.Length)).ToList());

        public void Piece(int piece, int level, int wood) =>
            Set(Record + "/objsList/" + piece, new Dictionary<string, object?> { ["level"] = level, ["wood"] = wood });

        public (int Level, int Wood) PieceNow(int piece) => (Int(Record + "/objsList/" + piece + "/level"), Int(Record + "/objsList/" + piece + "/wood"));

        /// <summary>
        /// A slot with no stored value reads as an empty string too, so an emptied slot and an
        /// absent one look alike here.
        /// </summary>
        public string Slot(string uid, int slot) => G.Read(DatabasePaths.UserRecord(S, uid, "item/inventorySlot/" + slot)).AsString() ?? "";

        /// <summary>
        /// The position in the argument list is the slot number. Each call writes the whole list
        /// anew with its flags down, so a second call also clears what an earlier payment marked
        /// complete.
        /// </summary>
        public void Quests(string uid, params int[] kinds) => Set(DatabasePaths.UserRecord(S, uid, "counter/g_quest"),
            kinds.Select(k => (object?)new Dictionary<string, object?> { ["type"] = k, ["complete"] = false }).ToList());

        public void Dispose() => G.Dispose();
    }

    [Fact]
    public void A_donation_takes_the_wood_a_piece_still_needs_pays_one_of_each_per_wood_and_levels_it()
    {
        using var f = new Fixture();
        // The wood lies in slot 1 behind another item, so the test also shows that the donation
        // finds its stack and leaves slot 0 alone.
        f.Bag("ann", "SM0001|1|", "WOOD01|25|");
        f.Piece(0, 0, 25);
        // Ten are offered, but level 0 needs 30 and already holds 25, so 5 are taken, the piece
        // goes to level 1 with 0 wood, and the stack falls from 25 to 20.
        var answer = ClockWorld.Wait(GuildCalls.DonateAsync(f.Ann, S, 0, 10));
        Assert.Equal((5, 1, 0, 5), (answer.Taken, answer.Level, answer.Wood, answer.GuildCoin));
        Assert.Equal((1, 0), f.PieceNow(0));
        Assert.Equal("WOOD01|20|", f.Slot("ann", 1));
        Assert.Equal(("SM0001|1|", "WOOD01|20|"), (f.Slot("ann", 0), answer.Slots[1]));
        Assert.Equal((5, 5), (f.Int(f.Record + "/coin"), f.Int(f.Record + "/reputation")));
        Assert.Equal((5, 5), (f.Int(GuildWorld.Member(f.Id, "ann") + "/reputation_week"), f.Int(GuildWorld.Member(f.Id, "ann") + "/reputation_total")));
        Assert.Equal(5, f.Int(GuildWorld.Status("ann", StatusKeys.GuildCoin)));
        Assert.Contains(("don", "Ann donated 5"), f.G.Logs(f.Id));

        // The whole stack goes, and the slot is emptied.
        var rest = ClockWorld.Wait(GuildCalls.DonateAsync(f.Ann, S, 0, 20));
        // Level 1 needs more than 20, so all the wood is kept and the level stays.
        Assert.Equal((20, 1, 20), (rest.Taken, rest.Level, rest.Wood));
        Assert.Equal("", f.Slot("ann", 1));
    }

    [Fact]
    public void Donations_without_wood_beyond_the_top_level_or_from_outside_pay_nothing()
    {
        using var f = new Fixture();
        f.Bag("ann", "WOOD01|3|");
        f.Bag("eve", "WOOD01|30|");
        f.Piece(1, 5, 0);
        // The raw text of the whole guild record is kept, so a change to any field of it by a
        // refused call would show in the comparison below.
        var before = f.G.Read(f.Record).GetRawJson();
        Assert.Equal(GuildDonateOperation.NoWood, Refusal(GuildCalls.DonateAsync(f.Cat, S, 0, 1)));
        // Ann holds 3 and offers 4: the call is refused as a whole rather than taking the 3 she
        // has.
        Assert.Equal(GuildDonateOperation.NoWood, Refusal(GuildCalls.DonateAsync(f.Ann, S, 0, 4)));
        Assert.Equal(GuildDonateOperation.PieceAtTop, Refusal(GuildCalls.DonateAsync(f.Ann, S, 1, 1)));
        Assert.Equal(GuildDonateOperation.NoSuchPiece, Refusal(GuildCalls.DonateAsync(f.Ann, S, 9, 1)));
        // An amount of zero gets the same answer as missing wood, though Ann's bag has some.
        Assert.Equal(GuildDonateOperation.NoWood, Refusal(GuildCalls.DonateAsync(f.Ann, S, 0, 0)));
        Assert.Equal(GuildTexts.NotMember, Refusal(GuildCalls.DonateAsync(f.Eve, S, 0, 5)));
        Assert.Equal(before, f.G.Read(f.Record).GetRawJson());
        Assert.Equal(("WOOD01|3|", "WOOD01|30|"), (f.Slot("ann", 0), f.Slot("eve", 0)));
        Assert.Equal(0, f.Int(GuildWorld.Status("ann", StatusKeys.GuildCoin)));
    }

    [Fact]
    public void Two_donors_at_once_never_pass_the_last_levels_need()
    {
        using var f = new Fixture();
        f.Bag("ann", "WOOD01|10|");
        f.Bag("bob", "WOOD01|10|");
        // The last level needs 750, so 748 leaves room for just 2 of the 20 wood the two donors
        // offer.
        f.Piece(2, 4, 748);
        // Both calls are started before either is waited for, so they can meet on the same piece.
        var both = new[] { GuildCalls.DonateAsync(f.Ann, S, 2, 10), GuildCalls.DonateAsync(f.Bob, S, 2, 10) };
        var refusals = both.Select(t => Refusal(t)).ToList();
        // Either donor may come first, so the test asks for one refusal without saying whose. The
        // other call takes 2 and brings the piece to level 5.
        Assert.Equal([GuildDonateOperation.PieceAtTop], refusals.Where(r => r != null));
        Assert.Equal((5, 0), f.PieceNow(2));
        Assert.Equal((2, 2), (f.Int(f.Record + "/coin"), f.Int(f.Record + "/reputation")));
        // Sums the count field of both stacks, again whoever won: 10 + 10 - 2 = 18.
        Assert.Equal(18, new[] { "ann", "bob" }.Sum(u => int.Parse(f.Slot(u, 0).Split('|')[1], System.Globalization.CultureInfo.InvariantCulture)));
    }

    [Fact]
    public void A_quest_pays_once_for_an_open_slot_that_holds_its_kind()
    {
        using var f = new Fixture();
        // Slots 0 to 3 hold kinds 2, 4, 1 and 5. A call names a kind, not a slot, so kind 4 is
        // looked up and found in slot 1.
        f.Quests("cat", 2, 4, 1, 5);
        f.Set(GuildWorld.Status("cat", StatusKeys.Diamond), 100);
        var paid = ClockWorld.Wait(GuildCalls.CompleteQuestAsync(f.Cat, S, 4));
        // Slot 1 is paid with 3 guild coins and 15 diamonds, which makes 100 into 115.
        Assert.Equal((1, 3, 115), (paid.Slot, paid.GuildCoin, paid.Diamond));
        Assert.Equal((3, 3, 3), (f.Int(f.Record + "/coin"), f.Int(f.Record + "/reputation"), f.Int(GuildWorld.Rank(f.Id) + "/reputation")));
        Assert.Equal(3, f.Int(GuildWorld.Member(f.Id, "cat") + "/reputation_total"));
        Assert.True(f.G.Read(DatabasePaths.UserRecord(S, "cat", "counter/g_quest/1/complete")).AsBool());

        // A second tap, the slot's flag cleared by the player, a slot not open yet (15 h) and a kind no slot holds: nothing.
        Assert.Equal(GuildQuestOperation.AlreadyPaid, Refusal(GuildCalls.CompleteQuestAsync(f.Cat, S, 4)));
        // Lowering the flag does not bring a second payment, so the flag alone does not decide
        // whether a slot was paid.
        f.Set(DatabasePaths.UserRecord(S, "cat", "counter/g_quest/1/complete"), false);
        Assert.Equal(GuildQuestOperation.AlreadyPaid, Refusal(GuildCalls.CompleteQuestAsync(f.Cat, S, 4)));
        // Kind 5 sits in slot 3, still closed at noon, and kind 0 in no slot; both get the same
        // refusal.
        Assert.Equal(GuildQuestOperation.NotOpen, Refusal(GuildCalls.CompleteQuestAsync(f.Cat, S, 5)));
        Assert.Equal(GuildQuestOperation.NotOpen, Refusal(GuildCalls.CompleteQuestAsync(f.Cat, S, 0)));
        Assert.Equal(GuildTexts.NotMember, Refusal(GuildCalls.CompleteQuestAsync(f.Eve, S, 2)));
        // The player moves a paid kind into another slot's place: that slot pays once, no more.
        f.Quests("cat", 4, 4, 1, 5);
        // Kind 4 now stands in slots 0 and 1. Slot 1 was paid above, so this payment falls to slot
        // 0, and the next call finds both used.
        Assert.Null(Refusal(GuildCalls.CompleteQuestAsync(f.Cat, S, 4)));
        Assert.Equal(GuildQuestOperation.AlreadyPaid, Refusal(GuildCalls.CompleteQuestAsync(f.Cat, S, 4)));
        // Two payments in all: 3 + 3 coins for the guild, and 100 + 15 + 15 diamonds for Cat.
        Assert.Equal((6, 130), (f.Int(f.Record + "/coin"), f.Int(GuildWorld.Status("cat", StatusKeys.Diamond))));
    }

    [Fact]
    public void A_bounty_hunter_earns_the_guild_six_and_two_taps_at_once_pay_once()
    {
        using var f = new Fixture();
        f.Quests("bob", 3, 0, 2, 1);
        var taps = new[] { GuildCalls.CompleteQuestAsync(f.Bob, S, 2), GuildCalls.CompleteQuestAsync(f.Bob, S, 2) };
        // Exactly one of the two simultaneous calls goes through; which one is left open.
        Assert.Single(taps.Select(t => Refusal(t)), r => r == null);
        // Bob's rank doubles the guild's share from 3 to 6, while his own guild coins stay at 3.
        Assert.Equal((6, 6, 6), (f.Int(f.Record + "/coin"), f.Int(f.Record + "/reputation"), f.Int(GuildWorld.Member(f.Id, "bob") + "/reputation_week")));
        Assert.Equal(3, f.Int(GuildWorld.Status("bob", StatusKeys.GuildCoin)));
    }

    /// <summary>
    /// Each label must match an arm of the switch in the test below, since an unknown one throws.
    /// The flag says whether the write should be accepted.
    /// </summary>
    public static TheoryData<string, bool> PresenceWrites => new()
    {
        { "own place", true },
        { "own report time", true },
        { "another member's place", false },
        { "a report time far from now", false },
        { "a place that is no number", false },
        { "a place after being kicked", false },
        { "an outsider's ghost entry", false },
    };

    [Theory]
    [MemberData(nameof(PresenceWrites))]
    public void A_member_reports_its_place_into_its_own_entry_only(string what, bool lands)
    {
        using var f = new Fixture();
        var now = f.G.World.Now.ToUnixTimeSeconds();
        // The kick has to be finished before the write starts, or Cat would still be a member when
        // it is judged.
        if (what == "a place after being kicked") ClockWorld.Wait(GuildCalls.KickAsync(f.Ann, S, GuildWorld.Key("cat")));
        // Only the chosen arm runs, so one write is started per case; its outcome is awaited by
        // Accepted below.
        var write = what switch
        {
            "own place" => f.Cat.Reference(GuildWorld.Member(f.Id, "cat")).UpdateChildren(new Dictionary<string, object?> { ["in_x"] = 3.5, ["in_y"] = -1.25 }),
            "own report time" => f.Cat.Reference(GuildWorld.Member(f.Id, "cat") + "/in_last").SetValue(now),
            "another member's place" => f.Cat.Reference(GuildWorld.Member(f.Id, "bob") + "/in_x").SetValue(3.5),
            "a report time far from now" => f.Cat.Reference(GuildWorld.Member(f.Id, "cat") + "/in_last").SetValue(now + 3600),
            "a place that is no number" => f.Cat.Reference(GuildWorld.Member(f.Id, "cat") + "/in_x").SetValue("here"),
            "a place after being kicked" => f.Cat.Reference(GuildWorld.Member(f.Id, "cat")).UpdateChildren(new Dictionary<string, object?> { ["in_x"] = 1.0, ["in_y"] = 1.0, ["in_last"] = now }),
            "an outsider's ghost entry" => f.Eve.Reference(GuildWorld.Member(f.Id, "eve") + "/in_x").SetValue(1.0),
            _ => throw new ArgumentException(what),
        };
        Assert.Equal(lands, Accepted(write));
        // No ghost entry is left behind.
        if (what is "a place after being kicked" or "an outsider's ghost entry")
            Assert.False(f.G.Read(GuildWorld.Member(f.Id, what.Contains("outsider") ? "eve" : "cat")).Exists);
    }
}
