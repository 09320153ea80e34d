/*
 * Plays friend writes and calls against a seeded world and checks both the server's answer and the
 * records left behind. World() builds the state for a test: the operator client writes records for
 * three users, one friendship and one pending request, then a second client is signed in as
 * Mallory. The tests write directly to database paths or go through FriendCalls, and ServerAnswer
 * turns the outcome into an accepted flag or a refusal text. Where nothing may change, raw JSON of
 * the affected nodes is compared, so a side effect fails the test even when the answer is right.
 */
using Game.shell.data;
using Game.social.friends;
using Platform.Cloud.Database;
using Tests.shell.time;
using static Tests.shell.time.WorldBossTests;
using static Tests.social.ServerAnswer;

namespace Tests.social.friends;

/// <summary>
/// Friends attacked with raw clients: nobody writes into another player's friend node, plants a friendship,
/// raises their own gift, asks under another name or reaches another node through a typed id; the writes the
/// game itself makes (declining, collecting, the day's reset) still land.
/// </summary>
public class FriendRulesTests
{
    static readonly DateTimeOffset Noon = new(2023, 11, 15, 12, 0, 0, TimeSpan.Zero);
    const string Me = ClockWorld.Uid;
    const string Mallory = "mallory";
    /// <summary>
    /// Friend and request keys join the server number and the uid with a comma, so this is user
    /// "friend" on server 1, the same form as "1," + Mallory.
    /// </summary>
    const string Friend = "1,friend";

    /// <summary>
    /// The caller owns both results. The tests nest their using statements so that Mallory's client
    /// is disposed before the world whose engine it runs on.
    /// </summary>
    static (ClockWorld World, DatabaseClient Mallory) World()
    {
        var world = new ClockWorld(Noon);
        // The level 9 written here is what the forged-request test later expects in place of the
        // 999 its sender claims. "asker" gets no status record, only the request below.
        foreach (var (uid, name) in new[] { (Me, "Hero"), (Mallory, "Mallory"), ("friend", "Fay") })
            ClockWorld.Wait(world.Operator.Reference(DatabasePaths.UserRecord("1", uid, "status")).UpdateChildren(new Dictionary<string, object> { ["characterName"] = name, ["level"] = 9 }));
        // Both flags start true, so collecting the gift and clearing the sent flag are real
        // changes from true to false.
        ClockWorld.Wait(world.Operator.Reference(DatabasePaths.FriendEntry("1", Me, Friend)).SetRawJson("""{"userName":"Fay","level":9,"isGet":true,"isSend":true,"getTime":1700000000,"server":1}"""));
        ClockWorld.Wait(world.Operator.Reference(DatabasePaths.FriendRequestEntry("1", Me, "1,asker")).SetRawJson("""{"userName":"Asker","level":4,"server":1}"""));
        var mallory = DatabaseClient.ForEngine(world.Engine);
        mallory.RunAs(Mallory);
        return (world, mallory);
    }

    /// <summary>
    /// The text of a row also selects its arm in the switch of Writes_into_friend_nodes, so the two
    /// strings must match exactly; a row without an arm throws ArgumentException. The flag says
    /// whether the database must take the write.
    /// </summary>
    public static TheoryData<string, bool> Writes => new()
    {
        { "another player writes a request into the player's node", false },
        { "another player plants a friendship in the player's list", false },
        { "another player raises the player's gift", false },
        { "the player raises its own gift", false },
        { "the player plants a friendship in its own list", false },
        { "the player renames a friend", false },
        { "the player drops a friend from its own list alone", false },
        { "the player writes a request to itself", false },
        { "the player collects a gift", true },
        { "the player clears its sent flag", true },
        { "the player declines a request", true },
    };

    [Theory]
    [MemberData(nameof(Writes))]
    public void Writes_into_friend_nodes(string what, bool accepted)
    {
        var (world, mallory) = World();
        using (world)
        using (mallory)
        {
            var mine = world.Player;
            // Mallory's arms use her own client and the others use the player's, because the same
            // path can be judged differently by who writes to it.
            var write = what switch
            {
                "another player writes a request into the player's node" =>
                    mallory.Reference(DatabasePaths.FriendRequestEntry("1", Me, "1," + Mallory)).SetRawJson("""{"userName":"GM","level":99,"server":1}"""),
                "another player plants a friendship in the player's list" =>
                    mallory.Reference(DatabasePaths.FriendEntry("1", Me, "1," + Mallory)).SetRawJson("""{"userName":"Mallory","level":9,"isGet":true,"isSend":false,"getTime":0,"server":1}"""),
                "another player raises the player's gift" => mallory.Reference(DatabasePaths.FriendEntry("1", Me, Friend) + "/isGet").SetValue(true),
                "the player raises its own gift" => Lowered(world, () => mine.Reference(DatabasePaths.FriendEntry("1", Me, Friend) + "/isGet").SetValue(true)),
                "the player plants a friendship in its own list" =>
                    mine.Reference(DatabasePaths.FriendEntry("1", Me, "1," + Mallory)).SetRawJson("""{"userName":"Mallory","level":9,"isGet":true,"isSend":false,"getTime":0,"server":1}"""),
                "the player renames a friend" => mine.Reference(DatabasePaths.FriendEntry("1", Me, Friend) + "/userName").SetValue("Someone"),
                "the player drops a friend from its own list alone" => mine.Reference(DatabasePaths.FriendEntry("1", Me, Friend)).Remove(),
                "the player writes a request to itself" =>
                    mine.Reference(DatabasePaths.FriendRequestEntry("1", Me, "1,ghost")).SetRawJson("""{"userName":"Ghost","level":1,"server":1}"""),
                "the player collects a gift" => mine.Reference(DatabasePaths.FriendEntry("1", Me, Friend) + "/isGet").SetValue(false),
                "the player clears its sent flag" => mine.Reference(DatabasePaths.FriendEntry("1", Me, Friend) + "/isSend").SetValue(false),
                "the player declines a request" => mine.Reference(DatabasePaths.FriendRequestEntry("1", Me, "1,asker")).Remove(),
                _ => throw new ArgumentException(what),
            };
            var before = accepted ? null : world.Read(DatabasePaths.UserRecord("1", Me, "friend")).GetRawJson();
            Assert.Equal(accepted, Accepted(write));
            // A refusal must also leave the player's whole friend node, list and requests
            // together, with unchanged JSON. Accepted writes skip this, since they are meant to
            // change that node.
            if (!accepted) Assert.Equal(before, world.Read(DatabasePaths.UserRecord("1", Me, "friend")).GetRawJson());
        }
    }

    /// <summary>The player's gift, collected first, then raised again by the player.</summary>
    static Task Lowered(ClockWorld world, Func<Task> raise)
    {
        // World() seeds isGet as true, so writing true at once would change nothing. Lowering it
        // to false first makes the player's write a real raise, and taking the raise as a function
        // keeps it from starting before the lowering has landed.
        ClockWorld.Wait(world.Player.Reference(DatabasePaths.FriendEntry("1", Me, Friend) + "/isGet").SetValue(false));
        return raise();
    }

    [Fact]
    public void A_request_carries_the_name_of_the_senders_record_whatever_the_sender_says()
    {
        var (world, mallory) = World();
        using (world)
        using (mallory)
        {
            // The operation is called by name with a hand-made payload, because
            // FriendCalls.RequestAsync has no parameters for a name or level to forge.
            var forged = mallory.CallAsync<FriendAnswer>(FriendCalls.Request,
                new { server = "1", targetServer = "1", targetUid = Me, userName = "GM Support", level = 999 });
            // The call succeeds despite the forged fields: they are ignored rather than refused,
            // and the stored request shows "Mallory" and 9 from her status record.
            Assert.True(Accepted(forged));
            var request = world.Read(DatabasePaths.FriendRequestEntry("1", Me, "1," + Mallory));
            Assert.Equal(("Mallory", 9), (request.Child("userName").AsString(), request.Child("level").AsInt()));
        }
    }

    /// <summary>A typed id is one key: one holding "/" (or any character a key cannot hold) reaches no node.</summary>
    [Theory]
    [InlineData("friend/mail")]
    [InlineData("friend/friend/request")]
    [InlineData("..")]
    [InlineData("friend#")]
    public void A_typed_id_that_is_not_one_key_names_no_user(string typed)
    {
        var (world, mallory) = World();
        using (world)
        using (mallory)
        {
            // The snapshot spans the users of server 1, not just one friend node, because an id
            // such as "friend/mail" pasted into a path would point below another user's record.
            var before = world.Read(DatabasePaths.Users("1")).GetRawJson();
            Assert.Equal(FriendOperations.NoUserText, Refusal(FriendCalls.RequestAsync(mallory, "1", "1", typed)));
            Assert.Equal(before, world.Read(DatabasePaths.Users("1")).GetRawJson());
        }
    }

    [Fact]
    public void Accepting_gifting_and_unfriending_need_a_real_request_or_friendship()
    {
        var (world, mallory) = World();
        using (world)
        using (mallory)
        {
            // The player exists, but Mallory has neither a request from nor a friendship with that
            // user, so these refusals come from the missing relation and not from an unknown user.
            Assert.Equal(FriendOperations.NoRequestText, Refusal(FriendCalls.AcceptAsync(mallory, "1", "1," + Me)));
            Assert.Equal(FriendOperations.NotFriendText, Refusal(FriendCalls.GiftAsync(mallory, "1", "1," + Me)));
            Assert.Equal(FriendOperations.NotFriendText, Refusal(FriendCalls.RemoveAsync(mallory, "1", "1," + Me)));
            // A key whose uid part holds a slash gets the same answer as a request that does not
            // exist.
            Assert.Equal(FriendOperations.NoRequestText, Refusal(FriendCalls.AcceptAsync(mallory, "1", "1,a/b")));
            Assert.Equal(FriendOperations.SelfText, Refusal(FriendCalls.RequestAsync(mallory, "1", "1", Mallory)));
            // World() seeds no friend node for Mallory, so its absence here shows that none of the
            // five refused calls left anything on her side.
            Assert.False(world.Read(DatabasePaths.UserRecord("1", Mallory, "friend")).Exists);
        }
    }
}
