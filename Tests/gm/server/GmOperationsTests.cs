/*
 * Calls the game master's server operations over signed-in client sessions and compares both the
 * answer and what the database holds afterwards. Each test starts its own World, which seeds a
 * server with a player who has a character and an account given the game master role. The calls go
 * out on the player's or the game master's client, while setup and checking go through the
 * operator's session. A refusal is compared as the text Outcome.Of returns, and an unchanged
 * database as equal raw JSON before and after the call.
 */
using System.Text.Json;
using Game.gm;
using Game.gm.server;
using Game.shell.data;
using Game.social.mail;
using Platform.Cloud.Auth;
using Platform.Cloud.Database;
using Platform.Cloud.Server;
using Platform.Data;
using Tests.Database;

namespace Tests.gm.server;

/// <summary>
/// The GM tool's server operations against a database server started in the test, tried as an attacker
/// would: a player's session calling them, reading what only game masters read or making itself one; a game
/// master's mail and copy to keys that would change their paths; a second run of a batch. Each is refused or
/// changes nothing, and each GM write stands with its audit line.
/// </summary>
public class GmOperationsTests
{
    /// <summary>
    /// A constant because the InlineData arguments below must be known at compile time. It serves
    /// both as the source of the mail's key and as the detail expected in the audit line.
    /// </summary>
    const string Campaign = "patch-2024-10";

    /// <summary>
    /// Owns the server and its sessions for one test. Gm and Player are null until Start has
    /// finished, so a World is obtained from Start and not from its constructor.
    /// </summary>
    sealed class World : IDisposable
    {
        public readonly ServerWorld Server = new();
        public ServerWorld.Game Gm = null!;
        public ServerWorld.Game Player = null!;

        /// <summary>
        /// The server count of 12 goes in first and matches the range 0 to 11 that the refusals
        /// quote. The role is given by uid, so the account must exist before that call. Only the
        /// player gets a character here; a test that needs one for the game master adds it.
        /// </summary>
        public static async Task<World> Start()
        {
            var w = new World();
            await w.Server.Operator.Reference(DatabasePaths.ServerCount).SetValue(12);
            w.Player = await w.Server.NewPlayer("player");
            w.Gm = await w.Server.NewPlayer("gm");
            await w.Server.Operator.CallAsync<JsonElement>(SignInCalls.SetRole, new { account = w.Gm.Uid, role = DatabaseHost.GameMasterRole });
            await w.Character("1", w.Player.Uid, "Hero");
            return w;
        }

        /// <summary>
        /// Goes through the operator's session, so a test can seed and read paths that are refused
        /// to the player or the game master, such as the audit.
        /// </summary>
        public DatabaseReference Node(string path) => Server.Operator.Reference(path);

        /// <summary>
        /// Seeds a status and one inventory entry without touching the name index, so a character
        /// made here cannot be found by name until a test adds that entry.
        /// </summary>
        public Task Character(string server, string uid, string name, Dictionary<string, object?>? status = null)
        {
            // The given status is copied, leaving the caller's dictionary alone, and the name and
            // level are set after the copy, so they win over entries with the same keys.
            var record = new Dictionary<string, object?>(status ?? []) { [StatusKeys.CharacterName] = name, [StatusKeys.Level] = 30 };
            // An update replaces the children it names and leaves the record's others in place.
            // The list puts its single item at index 0, where the copy test reads it back.
            return Node(DatabasePaths.User(server, uid)).UpdateChildren(new Dictionary<string, object?>
            {
                [DatabasePaths.Status] = record,
                [DatabasePaths.Item + "/" + ItemKeys.InventorySlot] = new List<object> { "IRON|5|" },
            });
        }

        public async Task<DataSnapshot> Read(string path) => await Node(path).GetValueAsync();

        /// <summary>
        /// The lines lie two levels below the audit node, so the grouping level is flattened away
        /// before each line is parsed. With nothing written yet the list is empty, which the tests
        /// rely on to show that a call left no trace.
        /// </summary>
        public async Task<List<GmAuditLine>> Audit() =>
            [.. (await Read(DatabasePaths.GmAudit)).Children.SelectMany(d => d.Children).Select(l => RecordJson.FromJson<GmAuditLine>(l.GetRawJson()!))];

        public void Dispose() => Server.Dispose();
    }

    [Fact]
    public async Task A_players_session_can_do_nothing_of_a_game_master()
    {
        using var w = await World.Start();
        // Gives the log a real entry, so that the refused reads below are aimed at a node that has
        // data.
        await w.Node(DatabasePaths.Logs + "/2024-10-1/0/complete/14:05:09 : x").SetValue("vyr_600_diamond Android : order-1 Hero");
        var victim = DatabasePaths.User("1", w.Gm.Uid);
        await w.Character("1", w.Gm.Uid, "Keeper");
        var player = w.Player.Client;

        // Held as delegates so that each call starts only when the loop reaches it. The copy is
        // sent already confirmed, so its refusal cannot be mistaken for a wait for confirmation.
        foreach (var call in new Func<Task>[]
        {
            () => GmCalls.SessionAsync(player),
            () => GmCalls.LogDaysAsync(player),
            () => GmCalls.MailAsync(player, "1", w.Player.Uid, Campaign),
            () => GmCalls.CopyAsync(player, "1", w.Player.Uid, false, "1", w.Gm.Uid, true),
        })
            Assert.Equal(ServerOperations.NotGameMasterText, await Outcome.Of(call()));
        // Direct reads are turned down with a different text from the operations above, so the two
        // kinds of access are checked separately. The single day is tried as well as the whole
        // log, since access to a child path is a case of its own.
        Assert.Equal("Permission denied", await Outcome.Of(player.Reference(DatabasePaths.Logs).GetValueAsync()));
        Assert.Equal("Permission denied", await Outcome.Of(player.Reference(DatabasePaths.LogDayNode("2024-10-1")).GetValueAsync()));
        Assert.Equal("Permission denied", await Outcome.Of(player.Reference(victim).GetValueAsync()));
        Assert.Equal("Permission denied", await Outcome.Of(player.Reference(DatabasePaths.GmAudit).GetValueAsync()));
        // A player's own record cannot make it one, in any form.
        var own = DatabasePaths.UserRecord("1", w.Player.Uid, DatabasePaths.Status);
        // The flag is tried alone and then inside a whole status, because a write to the parent
        // would carry the flag along with permitted fields.
        Assert.Equal("Permission denied", await Outcome.Of(player.Reference(own + "/" + StatusKeys.IsGM).SetValue(true)));
        Assert.Equal("Permission denied", await Outcome.Of(player.Reference(own).SetValue(new Dictionary<string, object?> { [StatusKeys.CharacterName] = "Hero", [StatusKeys.IsGM] = true })));
        Assert.Equal(ServerOperations.NotGameMasterText, await Outcome.Of(GmCalls.SessionAsync(player)));
        // Nor does a game master's own session write another player's record past the audited operations.
        Assert.Equal("Permission denied", await Outcome.Of(w.Gm.Client.Reference(DatabasePaths.UserMail("1", w.Player.Uid, "forged")).SetValue("x")));

        // The refused mail was addressed to the player's own record and the refused copy to the
        // game master's, so an empty mailbox and the name Keeper show that neither took effect;
        // the copy would have left Hero there.
        Assert.False((await w.Read(DatabasePaths.UserRecord("1", w.Player.Uid, DatabasePaths.Mail))).Exists);
        Assert.Equal("Keeper", (await w.Read(victim + "/" + DatabasePaths.CharacterName)).AsString());
        Assert.Empty(await w.Audit());
        // The same call succeeds for the game master, which shows that the refusals above depend
        // on the role and not on a broken call.
        Assert.Equal(w.Gm.Uid, (await GmCalls.SessionAsync(w.Gm.Client)).Uid);

        // A role taken away holds no more for the session that signed in with it.
        await w.Server.Operator.CallAsync<JsonElement>(SignInCalls.SetRole, new { account = w.Gm.Uid, role = (string?)null });
        Assert.Equal(ServerOperations.NotGameMasterText, await Outcome.Of(GmCalls.MailAsync(w.Gm.Client, "1", w.Player.Uid, Campaign)));
        Assert.Equal("Permission denied", await Outcome.Of(w.Gm.Client.Reference(DatabasePaths.Logs).GetValueAsync()));
    }

    /// <summary>
    /// PLAYER stands for the uid that is known only once the server runs. With 12 servers, index 12
    /// is one past the last; 01 is refused although it reads as the number 1, and 1/User would add
    /// a level to the path. The uid ghost is well formed and so gets the answer for a missing
    /// player instead of the one for a bad key.
    /// </summary>
    [Theory]
    [InlineData("1", "", Campaign, GmKeys.BadUidText)]
    [InlineData("1", "a/b", Campaign, GmKeys.BadUidText)]
    [InlineData("1", "a.b", Campaign, GmKeys.BadUidText)]
    [InlineData("1", "ghost", Campaign, GmOperations.NoPlayerText)]
    [InlineData("12", "PLAYER", Campaign, "A server is its index, a whole number from 0 to 11 (the players' server 1 to 12).")]
    [InlineData("01", "PLAYER", Campaign, "A server is its index, a whole number from 0 to 11 (the players' server 1 to 12).")]
    [InlineData("1/User", "PLAYER", Campaign, "A server is its index, a whole number from 0 to 11 (the players' server 1 to 12).")]
    [InlineData("1", "PLAYER", "", GmKeys.BadCampaignText)]
    [InlineData("1", "PLAYER", "x/y", GmKeys.BadCampaignText)]
    public async Task A_mail_to_a_key_that_is_no_player_is_refused_and_makes_nothing(string server, string uid, string campaign, string refusal)
    {
        using var w = await World.Start();
        // The whole tree is compared, so a stray write anywhere, an audit line included, fails the
        // test.
        var before = (await w.Read("")).GetRawJson();
        Assert.Equal(refusal, await Outcome.Of(GmCalls.MailAsync(w.Gm.Client, server, uid == "PLAYER" ? w.Player.Uid : uid, campaign)));
        Assert.Equal(before, (await w.Read("")).GetRawJson());
    }

    [Fact]
    public async Task A_batch_mails_once_and_a_second_run_leaves_a_claimed_mail_claimed()
    {
        using var w = await World.Start();
        var sent = await GmCalls.MailAsync(w.Gm.Client, "1", w.Player.Uid, Campaign);
        Assert.True(sent.Sent);
        // The key is derived from the campaign alone, so a second run for the same player arrives
        // at the same mail.
        var key = GmOperations.MailKey(Campaign);
        var mail = MailData.Read(key, await w.Read(DatabasePaths.UserMail("1", w.Player.Uid, key)));
        Assert.Equal((MailData.GIFT, "diamond|100|", "ของชดเชยสำหรับแพทก่อนหน้านี้ครับ", false), (mail.mailType, mail.mailData, mail.msg, mail.readed));

        // Starting from zero makes the later balance exact: one claim gives 100, and a second
        // payment would give 200.
        await w.Node(DatabasePaths.UserRecord("1", w.Player.Uid, DatabasePaths.Status + "/" + StatusKeys.Diamond)).SetValue(0);
        await MailCalls.ClaimAsync(w.Player.Client, "1", key);
        var again = await GmCalls.MailAsync(w.Gm.Client, "1", w.Player.Uid, Campaign);

        Assert.False(again.Sent);
        // A new mail starts unread, as checked above, so a second run that rewrote it would turn
        // this back to false and let the gift be claimed again.
        Assert.True((await w.Read(DatabasePaths.UserMail("1", w.Player.Uid, key) + "/" + MailKeys.Readed)).AsBool());
        Assert.Equal(MailOperations.AlreadyClaimedText, await Outcome.Of(MailCalls.ClaimAsync(w.Player.Client, "1", key)));
        Assert.Equal(100, (await w.Read(DatabasePaths.UserRecord("1", w.Player.Uid, DatabasePaths.Status + "/" + StatusKeys.Diamond))).AsInt());
        // Two mail calls were made but one line stands: the run that sent nothing is not recorded.
        var line = Assert.Single(await w.Audit());
        Assert.Equal((w.Gm.Uid, GmOperations.MailAction, "1/" + w.Player.Uid, Campaign), (line.gm, line.action, line.target, line.detail));
        // The audit is the server's: neither the game master nor the player rewrites or wipes it.
        foreach (var client in new[] { w.Gm.Client, w.Player.Client })
        {
            Assert.Equal("Permission denied", await Outcome.Of(client.Reference(DatabasePaths.GmAudit).Remove()));
            Assert.Equal("Permission denied", await Outcome.Of(client.Reference(DatabasePaths.GmAuditLine(DateTimeOffset.UtcNow, "forged")).SetValue("x")));
        }
        Assert.Single(await w.Audit());

        // A campaign named as an operators' server-wide mail would take that mail's content: it sends nothing.
        await w.Node(DatabasePaths.MainMailEntry(GmOperations.MailKey("season"))).SetRawJson("{\"mailType\":2,\"mailData\":\"diamond|9999|\",\"msg\":\"\"}");
        // The clash is answered with Sent false and not with an error, so a caller has to look at
        // the result to know whether the mail went out.
        Assert.False((await GmCalls.MailAsync(w.Gm.Client, "1", w.Player.Uid, "season")).Sent);
        Assert.False((await w.Read(DatabasePaths.UserMail("1", w.Player.Uid, GmOperations.MailKey("season")))).Exists);
    }

    /// <summary>
    /// TARGET becomes newcomer, a well-formed uid without a record, so each case has just one bad
    /// key. Both ends are covered, source and target, for the uid as well as the server.
    /// </summary>
    [Theory]
    [InlineData("1", "PLAYER", "2", "", GmKeys.BadUidText)]
    [InlineData("1", "PLAYER", "2", "a/b", GmKeys.BadUidText)]
    [InlineData("1", "", "2", "TARGET", GmKeys.BadUidText)]
    [InlineData("1", "x/..", "2", "TARGET", GmKeys.BadUidText)]
    [InlineData("1", "PLAYER", "", "TARGET", "A server is its index, a whole number from 0 to 11 (the players' server 1 to 12).")]
    [InlineData("-1", "PLAYER", "2", "TARGET", "A server is its index, a whole number from 0 to 11 (the players' server 1 to 12).")]
    public async Task A_copy_to_or_from_a_key_that_is_no_player_is_refused_and_writes_nothing(string server, string source, string targetServer, string target, string refusal)
    {
        using var w = await World.Start();
        var before = (await w.Read("")).GetRawJson();
        var answer = GmCalls.CopyAsync(w.Gm.Client, server, source == "PLAYER" ? w.Player.Uid : source, false, targetServer, target == "TARGET" ? "newcomer" : target, true);
        Assert.Equal(refusal, await Outcome.Of(answer));
        Assert.Equal(before, (await w.Read("")).GetRawJson());
    }

    /// <summary>
    /// The same copy is asked for twice, first unconfirmed and then confirmed. The first answer
    /// only reports whose record would be overwritten; the second replaces it.
    /// </summary>
    [Fact]
    public async Task A_copy_over_a_record_waits_for_its_confirmation_keeps_a_backup_and_leaves_out_the_guild_and_login_code()
    {
        using var w = await World.Start();
        var source = DatabasePaths.User("1", w.Player.Uid);
        // These are the fields the copy has to leave behind. Keys written as paths set single
        // fields, so the name and level already in the status remain.
        await w.Node(source).UpdateChildren(new Dictionary<string, object?>
        {
            [DatabasePaths.Status + "/" + StatusKeys.GuildID] = "g-7",
            [DatabasePaths.Status + "/" + StatusKeys.GuildName] = "Knights",
            [DatabasePaths.LoginCode] = "abcdefghij",
        });
        // Makes the index entry for Hero on server 1, which the calls below need because they look
        // the source up by name.
        await Game.shell.signin.CharacterNameIndex.Claim(w.Player.Client, "1", "Hero");
        // The target starts with a name held in both directions, name to uid and uid to name, so
        // the test can tell whether the copy moves both.
        await w.Character("4", "newcomer", "Old");
        await w.Node(DatabasePaths.Names("4") + "/Old").SetValue("newcomer");
        await w.Node(DatabasePaths.NameClaim("4", "newcomer")).SetValue("Old");

        var asked = await GmCalls.CopyAsync(w.Gm.Client, "1", "Hero", true, "4", "newcomer", false);
        Assert.Equal((true, w.Player.Uid, true, "Old", false), (asked.Found, asked.SourceUid, asked.TargetExists, asked.TargetName, asked.Copied));
        // Read after the unconfirmed call: the old record still stands and no audit line was
        // added.
        Assert.Equal("Old", (await w.Read(DatabasePaths.User("4", "newcomer") + "/" + DatabasePaths.CharacterName)).AsString());
        Assert.Empty(await w.Audit());

        var copied = await GmCalls.CopyAsync(w.Gm.Client, "1", "Hero", true, "4", "newcomer", true);
        Assert.True(copied.Copied);
        var target = await w.Read(DatabasePaths.User("4", "newcomer"));
        // The inner record, not the query's wrapper keyed by the uid.
        Assert.Equal(["item", "status"], target.Children.Select(c => c.Key).Order());
        Assert.Equal("Hero", target.Child(DatabasePaths.CharacterName).AsString());
        Assert.Equal("IRON|5|", target.Child(DatabasePaths.Item + "/" + ItemKeys.InventorySlot + "/0").AsString());
        Assert.Equal(("", ""), (target.Child(DatabasePaths.Status + "/" + StatusKeys.GuildID).AsString(), target.Child(DatabasePaths.Status + "/" + StatusKeys.GuildName).AsString()));
        Assert.False(target.HasChild(DatabasePaths.LoginCode));
        // The backup is found through the key the copy returned, and it holds the record as it was
        // before being replaced.
        Assert.Equal("Old", (await w.Read(DatabasePaths.GmBackup("4", "newcomer", copied.BackupKey) + "/" + DatabasePaths.CharacterName)).AsString());
        // The name moves with the record on its server; the source keeps its own.
        Assert.Equal("newcomer", (await w.Read(DatabasePaths.Names("4") + "/Hero")).AsString());
        Assert.False((await w.Read(DatabasePaths.Names("4") + "/Old")).Exists);
        // And the name as claimed, the one the target's own record may bear from now on: not its old one.
        Assert.Equal("Hero", (await w.Read(DatabasePaths.ClaimedName("4", "newcomer"))).AsString());
        Assert.Equal(w.Player.Uid, (await w.Read(DatabasePaths.Names("1") + "/Hero")).AsString());
        // Leaving out the guild applies to the copy only; the source remains a member.
        Assert.Equal("g-7", (await w.Read(source + "/" + DatabasePaths.Status + "/" + StatusKeys.GuildID)).AsString());
        var line = Assert.Single(await w.Audit());
        Assert.Equal((GmOperations.CopyAction, "4/newcomer"), (line.action, line.target));
        // The detail names both the source and the backup key, so the replaced record can be
        // traced from the audit line alone.
        Assert.Contains("1/" + w.Player.Uid, line.detail);
        Assert.Contains(copied.BackupKey, line.detail);
    }

    /// <summary>
    /// Names are held per server, so here source and target would compete for the same entry. The
    /// record is still copied, and the answer's text says that the name was not given along with
    /// it.
    /// </summary>
    [Fact]
    public async Task A_copy_on_the_sources_own_server_leaves_the_name_to_the_source()
    {
        // The source's record is older than the names index: its name has no entry there.
        using var w = await World.Start();
        await w.Character("1", "newcomer", "Old");

        var copied = await GmCalls.CopyAsync(w.Gm.Client, "1", w.Player.Uid, false, "1", "newcomer", true);

        Assert.True(copied.Copied);
        Assert.Equal(GmOperations.NameTakenText, copied.Text);
        // No entry appears for either side: Hero is not claimed for newcomer, nor is the missing
        // entry filled in for the source.
        Assert.False((await w.Read(DatabasePaths.Names("1") + "/Hero")).Exists);
        Assert.False((await w.Read(DatabasePaths.NameClaim("1", "newcomer"))).Exists);
        Assert.False((await w.Read(DatabasePaths.ClaimedName("1", "newcomer"))).Exists);
    }

    [Fact]
    public async Task A_copy_of_a_name_or_uid_that_is_not_there_writes_nothing_and_a_record_onto_itself_stays_as_it_is()
    {
        using var w = await World.Start();
        await w.Character("4", "newcomer", "Old");
        var before = (await w.Read("")).GetRawJson();

        // All three calls are confirmed, so the unchanged database cannot be put down to a missing
        // confirmation. An absent source comes back as Found false, not as a refusal, which is why
        // these calls are awaited without Outcome.Of.
        var byName = await GmCalls.CopyAsync(w.Gm.Client, "1", "Nobody", true, "4", "newcomer", true);
        var byUid = await GmCalls.CopyAsync(w.Gm.Client, "1", "ghost", false, "4", "newcomer", true);
        var itself = await GmCalls.CopyAsync(w.Gm.Client, "1", w.Player.Uid, false, "1", w.Player.Uid, true);

        Assert.False(byName.Found || byName.Copied || byUid.Found || byUid.Copied);
        Assert.True(itself.Found);
        Assert.Equal(before, (await w.Read("")).GetRawJson());
    }
}
