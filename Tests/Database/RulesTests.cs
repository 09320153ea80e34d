/*
 * Checks what the database access rules grant and refuse, and that a malformed rules file is
 * rejected with a useful message. Most tests open a TestDatabase, seed it through the operator,
 * act as a player or a signed-out client, and compare the text from Outcome.Of, "ok" or
 * "Permission denied". The steps inside a test build on one another: later assertions read what
 * earlier accepted writes left and prove that refused ones left nothing. Two tests need no
 * database: one calls CanWrite directly on a before and an after tree built by the Tree helper,
 * the other hands rule text to AccessRules.Parse.
 */
using Platform.Cloud.Database;

namespace Tests.Database;

public class RulesTests
{
    /// <summary>
    /// Runs under the game's rules, with u1 as the player, u2 as the record that must stay out of
    /// reach and a client without a user as the signed-out visitor. NumServer is not seeded, so
    /// server "1" passes here as the null case of Servers describes.
    /// </summary>
    [Theory]
    [MemberData(nameof(StoreKinds.All), MemberType = typeof(StoreKinds))]
    public async Task The_game_rules_confine_a_player_to_their_own_record_and_keep_operator_nodes_read_only(StoreKind store)
    {
        using var db = new TestDatabase(store);
        await db.Operator.Reference("Version/Android").SetValue("1.50");
        await db.Operator.Reference("GlobalData/Code/WELCOME").SetRawJson("""{"data":"diamond|10|","timeout":0}""");
        // The value 10 is the marker for u2: the refused writes below try 999 and 0, so a leak of
        // either would show in the final read.
        await db.Operator.Reference("GameServer/1/User/u2/status/coin").SetValue(10);
        using var u1 = db.NewUser("u1");
        using var nobody = DatabaseClient.ForEngine(db.Engine);

        var own = u1.Reference("GameServer/1/User/u1");
        Assert.Equal("ok", await Outcome.Of(own.Child("status/coin").SetValue(5)));
        // Replaces the whole record in one write, so the grant has to hold at the record itself
        // and not just at the leaf written before.
        Assert.Equal("ok", await Outcome.Of(own.SetRawJson("""{"status":{"coin":6},"item":{"inventorySlot":["a",""]}}""")));
        Assert.Equal("ok", await Outcome.Of(own.GetValueAsync()));
        // A transaction reads the node before it writes, so this needs both grants on a child that
        // does not exist yet.
        Assert.Equal("ok", await Outcome.Of(own.Child("counter/n").RunTransaction(d => { d.Value = 1; return true; })));

        var other = u1.Reference("GameServer/1/User/u2");
        Assert.Equal("Permission denied", await Outcome.Of(other.Child("status/coin").SetValue(999)));
        Assert.Equal("Permission denied", await Outcome.Of(other.GetValueAsync()));
        Assert.Equal("Permission denied", await Outcome.Of(other.Child("status/coin").RunTransaction(d => { d.Value = 0; return true; })));
        // A query on the list needs read access to the list itself. No seeded record has the name
        // "x", so the refusal does not depend on what the query would have matched.
        Assert.Equal("Permission denied", await Outcome.Of(u1.Reference("GameServer/1/User").OrderByChild("status/characterName").EqualTo("x").GetValueAsync()));
        // Read through the operator, because u1 may not look: 10 still stands, so neither the
        // plain write nor the transaction got through.
        Assert.Equal(10, (await db.Operator.Reference("GameServer/1/User/u2/status/coin").GetValueAsync()).AsInt());

        // NumServer, GlobalData/BanList and MainMail hold nothing in this test, yet reading them
        // must give "ok": the outcome tells whether access was granted, not whether a value
        // exists.
        foreach (var node in new[] { "Version/Android", "NumServer", "GlobalData/BanList", "MainMail", "GlobalData/Code/WELCOME" })
        {
            Assert.Equal("ok", await Outcome.Of(u1.Reference(node).GetValueAsync()));
            Assert.Equal("Permission denied", await Outcome.Of(u1.Reference(node).SetValue("forged")));
            // Removal is tried apart from writing because it leaves no new value, so a rule that
            // looks just at the new data could treat it differently.
            Assert.Equal("Permission denied", await Outcome.Of(u1.Reference(node).Remove()));
            // The sign-in gate checks the version and the server count before anyone signs in.
            Assert.Equal(node is "Version/Android" or "NumServer" ? "ok" : "Permission denied", await Outcome.Of(nobody.Reference(node).GetValueAsync()));
        }
        // The server's own notes (a busy node's turn among the servers, orders, trades) are the server's alone:
        // no player reads them, plants one, or rewrites the node above them (nor clears its own spam counters).
        foreach (var node in new[] { "ServerData/Turns/0123456789ABCDEF0123456789ABCDEF", "ServerData/Turns", "ServerData", "ServerData/ChatSpam/u1/public", "ServerData/ChatSpam/u1" })
        {
            Assert.Equal("Permission denied", await Outcome.Of(u1.Reference(node).GetValueAsync()));
            Assert.Equal("Permission denied", await Outcome.Of(u1.Reference(node).SetValue(new Dictionary<string, object> { ["server"] = "mine", ["since"] = 0 })));
            Assert.Equal("Permission denied", await Outcome.Of(u1.Reference(node).Remove()));
        }
        // The loop above tried to overwrite this node with "forged" and to remove it; the seeded
        // text must have survived both.
        Assert.Equal("1.50", (await u1.Reference("Version/Android").GetValueAsync()).AsString());
        // Codes are read one at a time; the list of every code is not readable.
        Assert.Equal("Permission denied", await Outcome.Of(u1.Reference("GlobalData/Code").GetValueAsync()));
        // Anything the rules do not name is closed, to players and to the signed-out alike.
        Assert.Equal("Permission denied", await Outcome.Of(u1.Reference("Logs/x").SetValue(1)));
        // The record exists and its owner can read it, so this refusal comes from the missing
        // sign-in and not from missing data.
        Assert.Equal("Permission denied", await Outcome.Of(nobody.Reference("GameServer/1/User/u1").GetValueAsync()));
        Assert.Equal("Permission denied", await Outcome.Of(u1.Root.GetValueAsync()));
    }

    /// <summary>
    /// The game servers a player writes its own record and its ranking row on, by the server count the operators
    /// set: "0" up to one below the count, each as the game names it; in a world with no count (no server to
    /// choose from), any. Cases: count, server, whether the writes land.
    /// </summary>
    public static TheoryData<int?, string, bool> Servers => new()
    {
        { 12, "0", true },
        { 12, "11", true },
        { 12, "12", false },
        { 12, "999999", false },
        { 12, "1000000000000000000", false },
        { 12, "made-up", false },
        { 12, "x1", false },
        { 12, "01", false },
        { 12, "-1", false },
        { 12, "1e1", false },
        { 0, "0", false },
        { null, "made-up", true },
    };

    /// <summary>
    /// The count is exclusive: with 12, server "11" passes and "12" does not. "01" and "1e1" equal
    /// 1 and 10 as numbers, both below 12, so comparing numbers alone would let them through; the
    /// spelling has to match too. A count of 0 closes even server "0", while no count at all leaves
    /// the name open.
    /// </summary>
    [Theory]
    [MemberData(nameof(Servers))]
    public async Task A_player_writes_its_record_and_its_ranking_row_only_on_a_game_server_that_exists(int? count, string server, bool granted)
    {
        using var db = new TestDatabase(inMemory: true);
        // A null count leaves NumServer unset, which is a different case from writing 0: the table
        // expects the first to grant and the second to refuse.
        if (count != null) await db.Operator.Reference("NumServer").SetValue(count.Value);
        using var u1 = db.NewUser("u1");
        var expected = granted ? "ok" : "Permission denied";
        var record = u1.Reference($"GameServer/{server}/User/u1");
        // In a granted case this creates the record; in a refused one nothing is stored, and the
        // operator's write below has to put a record there for the next checks.
        Assert.Equal(expected, await Outcome.Of(record.SetRawJson("""{"status":{"level":1,"coin":0},"item":{"inventorySlot":["a",""]}}""")));
        // A record that stands there already (left by an operator) at a level that ranks: neither the record nor a row.
        await db.Operator.Reference($"GameServer/{server}/User/u1/status").SetRawJson("""{"characterName":"Ann","level":12}""");
        // The operator has just set the level to 12 in every case, so a refusal here is due to the
        // server name and not to a missing record.
        Assert.Equal(expected, await Outcome.Of(record.Child("status/level").SetValue(13)));
        // After a granted step the record stands at level 13 while this row says 12; after a
        // refused one both say 12. The levels agree in the refused cases, so a mismatch cannot be
        // what refuses them.
        Assert.Equal(expected, await Outcome.Of(u1.Reference($"GameServer/{server}/Ranking/User/u1").SetRawJson("""{"name":"Ann","avatar":0,"power":1,"level":12,"chapter":0}""")));
    }

    /// <summary>
    /// The reference used here sits above the records that are granted, so the rules must judge a
    /// write by the children it changes and not by the path it was made on.
    /// </summary>
    [Theory]
    [MemberData(nameof(StoreKinds.All), MemberType = typeof(StoreKinds))]
    public async Task A_write_above_granted_records_passes_only_when_it_changes_nothing_but_granted_children(StoreKind store)
    {
        using var db = new TestDatabase(store);
        // Without this record, replacing the user list would take nothing away from anyone, and
        // the refusal below would have no cause in u2.
        await db.Operator.Reference("GameServer/1/User/u2/status/coin").SetValue(10);
        using var u1 = db.NewUser("u1");
        var users = u1.Reference("GameServer/1/User");
        // Touches only the player's own record: allowed even though it is written from above.
        Assert.Equal("ok", await Outcome.Of(users.UpdateChildren(new Dictionary<string, object> { ["u1/status/coin"] = 1 })));
        // Replacing the whole user list would also wipe u2: refused whole.
        Assert.Equal("Permission denied", await Outcome.Of(users.SetRawJson("""{"u1":{"status":{"coin":2}}}""")));
        Assert.Equal(10, (await db.Operator.Reference("GameServer/1/User/u2/status/coin").GetValueAsync()).AsInt());
        // The refused replacement carried coin 2 for u1, which u1 could have written alone.
        // Finding 1 shows that a write is refused as a whole and its permitted part is not kept.
        Assert.Equal(1, (await db.Operator.Reference("GameServer/1/User/u1/status/coin").GetValueAsync()).AsInt());
    }

    /// <summary>
    /// The x and y conditions have the same text, so one result can serve both keys of an entry,
    /// but $entry makes it differ between entries. The Once condition reads data, the node being
    /// written, so its result belongs to that node alone. A key such as "Room/$entry/x" is a path
    /// and stands for nested levels.
    /// </summary>
    const string SharedRules = """
        {
          "rules": {
            // One condition on two keys of each entry, and one that looks at the node it stands on.
            "Room/$entry/x": { ".write": "root.child('Owners/' + $entry).val() == auth.uid" },
            "Room/$entry/y": { ".write": "root.child('Owners/' + $entry).val() == auth.uid" },
            "Once/$key": { ".write": "auth.uid != null && !data.exists()" }
          }
        }
        """;

    [Fact]
    public async Task A_condition_shared_by_the_keys_of_one_write_still_decides_for_each_entry_and_each_node()
    {
        using var db = new TestDatabase(SharedRules);
        // Entry a belongs to u1 and entry b to u2, so the shared condition is true for one and
        // false for the other within a single write.
        await db.Operator.Root.UpdateChildren(new Dictionary<string, object?> { ["Owners/a"] = "u1", ["Owners/b"] = "u2", ["Once/taken"] = 1 });
        using var u1 = db.NewUser("u1");
        var room = u1.Reference("Room");
        Assert.Equal("ok", await Outcome.Of(room.UpdateChildren(new Dictionary<string, object> { ["a/x"] = 1, ["a/y"] = 2 })));
        // The own entry first and another's after it in the same write: the other's keys are refused, and the write whole.
        Assert.Equal("Permission denied", await Outcome.Of(room.UpdateChildren(new Dictionary<string, object> { ["a/x"] = 3, ["a/y"] = 3, ["b/x"] = 3, ["b/y"] = 3 })));
        // "fresh" does not exist and would pass; "taken" does and fails. A result for the first
        // key reused for the second would wrongly grant the write.
        Assert.Equal("Permission denied", await Outcome.Of(u1.Reference("Once").UpdateChildren(new Dictionary<string, object> { ["fresh"] = 1, ["taken"] = 2 })));
        // Writing "fresh" again also proves that the refused update did not store it: had it done
        // so, !data.exists() would be false now and this would be refused.
        Assert.Equal("ok", await Outcome.Of(u1.Reference("Once").UpdateChildren(new Dictionary<string, object> { ["fresh"] = 1, ["new"] = 2 })));
        // Still 1 and 2 from the accepted update: the 3s meant for entry a were dropped along with
        // those for entry b.
        Assert.Equal("""{"a":{"x":1,"y":2}}""", (await db.Operator.Reference("Room").GetValueAsync()).GetRawJson());
        Assert.Equal(1, (await db.Operator.Reference("Once/taken").GetValueAsync()).AsInt());
    }

    /// <summary>
    /// Prefix for the guild paths in the table and in the seeded tree. It ends in a slash because
    /// keys are appended to it directly.
    /// </summary>
    const string Guild = "GlobalData/Guild/RuinTower/GuildList/g1/";

    /// <summary>Writes of several keys at once under the game's rules, each with what the rules must decide:
    /// places in the guild room, a player's own record with its guarded flags, and mixes of them.</summary>
    public static TheoryData<string, string, bool> SeveralKeys => new()
    {
        { "u1", "memberList/1,u1/in_x=3.5 memberList/1,u1/in_y=1 memberList/1,u1/in_last=NOW", true },
        { "u1", "memberList/1,u1/in_x=3.5 memberList/1,u1/in_y=1 memberList/1,u2/in_x=9", false },
        { "u1", "memberList/1,u1/in_x=3.5 memberList/1,u1/in_y=2000 memberList/1,u1/in_last=NOW", false },
        { "u1", "memberList/1,u1/in_x=3.5 memberList/1,u1/in_last=FAR", false },
        { "u1", "memberList/1,u1={in} USER/u1/status/coin=5", true },
        { "u2", "memberList/1,u1={in}", false },
        { "u3", "memberList/1,u3/in_x=1 memberList/1,u3/in_y=1", false },
        { "u4", "memberList/1,u4/in_x=1 memberList/1,u4/in_y=1", false },
        { "u5", "memberList/1,u5/in_x=1 memberList/1,u5/in_y=1", false },
        { "u1", "memberList/1,u1/in_x=1 memberList/1,u1/userLevel=30 memberList/1,u1/image=2", true },
        { "u1", "USER/u1/status/coin=5 USER/u1/status/isGM=false USER/u1/counter/n=1", true },
        { "u1", "USER/u1/status/coin=5 USER/u1/status/isBan=true", false },
        { "u1", "USER/u1/status/isGM=false USER/u1/status/isBan=true", false },
        { "u1", "USER/u1/status/coin=5 USER/u2/status/coin=5", false },
        { "u1", "USER/u1/status={status} USER/u1/counter/n=1", true },
        { "u1", "USER/u1/status={banned}", false },
        { "u1", "USER/u1/status/coin=5 memberList/1,u1/in_x=2 memberList/1,u1/in_y=2", true },
    };

    /// <summary>
    /// Decides each case twice, with shared condition results and without, so sharing can never
    /// change an answer. In the second case u1 may write its own in_x and in_y, but the last key
    /// belongs to u2, so both ways must refuse the whole write.
    /// </summary>
    [Theory]
    [MemberData(nameof(SeveralKeys))]
    public void Keys_written_together_are_decided_alike_whether_a_shared_condition_is_evaluated_once_or_for_each(string uid, string writes, bool granted)
    {
        var rules = TestDatabase.GameRules();
        // One clock reading serves both the rules and the test values, so NOW cannot drift from
        // the time the rules see. It is in milliseconds, while the in_last values are built in
        // seconds, hence the division by 1000.
        var now = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();
        // A complete entry without a position. For u3 just the userName is seeded, which leaves it
        // without the memberType the others have.
        var member = (string name) => DataNode.FromObject(new Dictionary<string, object?> { ["userName"] = name, ["memberType"] = 1, ["server"] = 1 });
        // u1 and u2 are members; u3 was kicked (its entry lost its position), u4 has no entry, u5 is banned.
        var before = Tree(null, new()
        {
            [Guild + "memberUid/u1"] = DataNode.FromObject("1"),
            [Guild + "memberUid/u2"] = DataNode.FromObject("1"),
            [Guild + "memberUid/u3"] = DataNode.FromObject("1"),
            [Guild + "memberUid/u4"] = DataNode.FromObject("1"),
            [Guild + "memberUid/u5"] = DataNode.FromObject("1"),
            [Guild + "memberList/1,u1"] = member("Ann"),
            [Guild + "memberList/1,u2"] = member("Bob"),
            [Guild + "memberList/1,u3/userName"] = DataNode.FromObject("Cat"),
            [Guild + "memberList/1,u5"] = member("Eve"),
            ["GlobalData/BanList/u5"] = DataNode.FromObject(true),
            ["GameServer/1/User/u1/status/isBan"] = DataNode.FromObject(false),
            ["GameServer/1/User/u1/status/characterName"] = DataNode.FromObject("Ann"),
        });
        // Turns the compact text into path and value pairs: "USER/u1/status/coin=5" becomes
        // GameServer/1/User/u1/status/coin with the number 5, and "memberList/1,u1/in_x=3.5" gets
        // the guild prefix. Spaces separate writes and "=" separates path from value, so neither
        // may occur inside them, and a path given twice in one case throws. FAR lies one hour
        // ahead of the clock.
        var changes = writes.Split(' ').Select(w => w.Split('=')).ToDictionary(
            w => w[0].StartsWith("USER/", StringComparison.Ordinal) ? "GameServer/1/User/" + w[0]["USER/".Length..] : Guild + w[0],
            w => w[1] switch
            {
                "NOW" => DataNode.FromObject(now / 1000),
                "FAR" => DataNode.FromObject(now / 1000 + 3600),
                "{in}" => DataNode.FromObject(new Dictionary<string, object?> { ["userName"] = "Ann", ["memberType"] = 1, ["server"] = 1, ["in_x"] = 1.5, ["in_y"] = 2.5 }),
                // A whole status written over the stored one: the flags' own rules below it still decide.
                "{status}" => DataNode.FromObject(new Dictionary<string, object?> { ["characterName"] = "Ann", ["isBan"] = false, ["coin"] = 5 }),
                "{banned}" => DataNode.FromObject(new Dictionary<string, object?> { ["characterName"] = "Ann", ["isBan"] = true }),
                "true" or "false" => DataNode.FromObject(w[1] == "true"),
                _ => DataNode.FromObject(double.Parse(w[1], System.Globalization.CultureInfo.InvariantCulture)),
            });
        // The rules compare the stored tree with the one the write would produce, so this relies
        // on before staying as it was while after is built from it.
        var after = Tree(before, changes);
        // Splitting on the slash keeps a member key such as "1,u1" together as one segment.
        var paths = changes.Keys.Select(k => k.Split('/')).ToList();
        var who = DatabaseIdentity.ForUid(uid);
        var once = rules.CanWrite(who, paths, before, after, now);
        // Same arguments as the call above except for sharing, so a difference between the two
        // results can come from nothing else.
        var each = rules.CanWrite(who, paths, before, after, now, shareOutcomes: false);
        // Comparing both results as one pair makes a failure show which of the two ways went
        // wrong.
        Assert.Equal((granted, granted), (once, each));
    }

    /// <summary>
    /// Builds a tree by setting the values one after another; a null root means starting from
    /// nothing. SetAt hands back the root to continue with, so its result must be carried into the
    /// next step. The paths passed in by this test do not lie inside one another, so their order
    /// does not matter.
    /// </summary>
    static DataNode? Tree(DataNode? root, Dictionary<string, DataNode?> values)
    {
        foreach (var (path, value) in values) root = DataNode.SetAt(root, path, value);
        return root;
    }

    /// <summary>
    /// A write must satisfy .write and .validate together. For the counter, an absent value admits
    /// just 1 and a stored 2 admits just 3. For a name, .write checks that it is free and claimed
    /// for oneself, and .validate that the claimer has a record on that server.
    /// </summary>
    const string CounterRules = """
        {
          "rules": {
            // Any signed-in player may add exactly one, and only to a number (a transaction reads first).
            "InstallStats/$month/$day/$stage": {
              ".read": "auth.uid != null",
              ".write": "auth.uid != null",
              ".validate": "newData.isNumber() && ((!data.exists() && newData.val() == 1) || newData.val() == data.val() + 1)"
            },
            "Names/$server/$name": {
              ".write": "auth.uid != null && !data.exists() && newData.val() == auth.uid",
              ".validate": "newData.isString() && root.child('GameServer/' + $server + '/User/' + auth.uid).exists()"
            },
            "Time/$key": { ".write": "auth.uid != null", ".validate": "newData.val() <= now" },
            "GameServer/$server/User/$uid": { ".write": "auth.uid == $uid" }
          }
        }
        """;

    [Theory]
    [MemberData(nameof(StoreKinds.All), MemberType = typeof(StoreKinds))]
    public async Task Conditions_see_old_and_new_data_captured_keys_the_tree_and_the_clock(StoreKind store)
    {
        using var db = new TestDatabase(store, CounterRules);
        using var u1 = db.NewUser("u1");
        var stat = u1.Reference("InstallStats/03/05/Install");
        // Nothing is stored yet, so the value counts as 0 and 1 is written, which passes the first
        // branch of .validate. The next transaction reads 1 and writes 2, which passes the second.
        Assert.Equal("ok", await Outcome.Of(stat.RunTransaction(d => { d.Value = d.AsLong() + 1; return true; })));
        Assert.Equal("ok", await Outcome.Of(stat.RunTransaction(d => { d.Value = d.AsLong() + 1; return true; })));
        // The stored value is 2, so the number 3 would be accepted: 100 fails on the amount, and
        // "3" in the next line fails isNumber() because it is text.
        Assert.Equal("Permission denied", await Outcome.Of(stat.SetValue(100)));
        Assert.Equal("Permission denied", await Outcome.Of(stat.SetValue("3")));
        Assert.Equal(2, (await db.Operator.Reference("InstallStats/03/05/Install").GetValueAsync()).AsInt());

        // The name index needs the claimer's own record on that server, and a name is claimed once.
        Assert.Equal("Permission denied", await Outcome.Of(u1.Reference("Names/1/lin").SetValue("u1")));
        // Creates the record that the refused claim above lacked. That claim met its .write
        // condition and failed in .validate, where root is searched for the record.
        await u1.Reference("GameServer/1/User/u1/status/level").SetValue(1);
        // The name is still free and the record exists now, so what refuses this is the value: it
        // names u2 while u1 is signed in.
        Assert.Equal("Permission denied", await Outcome.Of(u1.Reference("Names/1/lin").SetValue("u2")));
        Assert.Equal("ok", await Outcome.Of(u1.Reference("Names/1/lin").SetValue("u1")));
        Assert.Equal("Permission denied", await Outcome.Of(db.NewUser("u2").Reference("Names/1/lin").SetValue("u2")));

        // The placeholder has to be turned into the server's time before .validate runs, because
        // the condition compares the new value with now; equal is enough to pass.
        Assert.Equal("ok", await Outcome.Of(u1.Reference("Time/Start_Day_Time").SetValue(ServerValue.Timestamp)));
        // A full day ahead, so a small difference between clocks cannot make the value pass.
        Assert.Equal("Permission denied", await Outcome.Of(u1.Reference("Time/Start_Day_Time").SetValue(DateTimeOffset.UtcNow.AddDays(1).ToUnixTimeMilliseconds())));
    }

    /// <summary>
    /// Each case pairs a rules text with a part of the message it must cause, usually the place of
    /// the fault followed by its kind. A path key and nested objects name the same node, so "a/b"
    /// beside "a" holding "b" counts as one condition given twice.
    /// </summary>
    [Theory]
    [InlineData("""{"rules":{"a":{".read":"auth.uid =="}}}""", "a/.read: expected a value")]
    [InlineData("""{"rules":{"a":{".read":"$uid == 'x'"}}}""", "\"$uid\" is not a key captured")]
    [InlineData("""{"rules":{"a":{".read":"data.run()"}}}""", "unknown method \"run\"")]
    [InlineData("""{"rules":{"a":{".read":"System.IO"}}}""", "unknown name \"System\"")]
    [InlineData("""{"rules":{"$a":{".read":"$a.contains()"}}}""", "contains() takes 1 argument")]
    [InlineData("""{"rules":{"a":{".read":"'open"}}}""", "unterminated text literal")]
    [InlineData("""{"rules":{"a":{".read":"1 ; 2"}}}""", "unexpected character ';'")]
    [InlineData("""{"rules":{"a":{".reed":"true"}}}""", "unknown rule kind")]
    [InlineData("""{"rules":{"$a":{},"$b":{}}}""", "one level can capture under one name only")]
    [InlineData("""{"rules":{"a.b":{}}}""", "a.b: The database key")]
    [InlineData("""{"rules":{"a/b":{".read":"true"},"a":{"b":{".read":"false"}}}}""", "a/b/.read: the condition is given twice")]
    [InlineData("""{"no":{}}""", "must be an object with a \"rules\" object")]
    [InlineData("""{"rules":{"a":{".loadOnUse":"yes"}}}""", "a/.loadOnUse: expected true or false")]
    [InlineData("""{"rules":{".loadOnUse":true}}""", ".loadOnUse: the root is always in memory")]
    [InlineData("""{"rules":{"a":{".indexOn":["b/c",3]}}}""", "a/.indexOn: expected a child path or a list of child paths")]
    [InlineData("""{"rules":{"a":{".indexOn":"b.c"}}}""", "a/.indexOn: The database key")]
    public void A_malformed_rules_file_is_refused_with_the_place_and_the_fault(string json, string expected)
    {
        // The second argument is the name the message must start with, so an operator can tell
        // which rules text was refused.
        var e = Assert.Throws<RulesFormatException>(() => AccessRules.Parse(json, "test.rules.json"));
        Assert.StartsWith("test.rules.json: ", e.Message);
        // Looks for a part of the message, so the wording around the place and the fault can
        // change without breaking the test.
        Assert.Contains(expected, e.Message);
    }
}
