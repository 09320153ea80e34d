/*
 * Checks database rules on a player's mail by sending writes through the player's own client and
 * asking whether the server took them. The operator's client seeds each world, including mails the
 * player may not write, and the tests read the stored box back afterwards. One theory runs named
 * writes against a box rebuilt for each row, pairing refused writes with similar accepted ones. A
 * separate test starts without a box and follows the welcome gift through character creation. No
 * state is shared between cases, because each opens and disposes its own world.
 */
using Game.shell.data;
using Game.social.mail;
using Platform.Cloud.Database;
using Platform.Data;
using Tests.shell.time;
using static Tests.shell.time.WorldBossTests;

namespace Tests.social.mail;

/// <summary>
/// A player's mailbox attacked with the player's own raw writes: no mail becomes unread again, no reward mail
/// becomes read without its claim, no mail is removed or changed, no copy of a server-wide mail is made by
/// the player; the writes the game itself makes still land.
/// </summary>
public class MailRulesTests
{
    /// <summary>
    /// A fixed UTC instant for each world's clock, so results do not depend on the day the tests
    /// run.
    /// </summary>
    static readonly DateTimeOffset Noon = new(2023, 11, 15, 12, 0, 0, TimeSpan.Zero);
    static string Mail => ClockWorld.UserPath + "/mail";
    const string Welcome = "diamond|100|,ENERGY002|1|";

    static string Json(int type, string reward, bool readed = false, bool hidden = false) =>
        RecordJson.ToJson(new MailData { mailType = type, mailData = reward, readed = readed, isDelete = hidden });

    /// <summary>A box with a claimed gift, an unread gift, an unread news mail and a copy of a server-wide gift.</summary>
    static ClockWorld World()
    {
        // Ownership passes to the caller, which disposes the world.
        var world = new ClockWorld(Noon);
        ClockWorld.Wait(world.Operator.Reference(ClockWorld.UserPath + "/status/characterName").SetValue("Hero"));
        // The box's SPRING copy carries the key of this entry but is stored as news with no
        // reward, so only this entry shows that a reward is at stake. GONE has an entry and no
        // copy in the box.
        ClockWorld.Wait(world.Operator.Reference(DatabasePaths.MainMail).SetRawJson("""{"SPRING":{"mailType":2,"mailData":"diamond|500|","timeout":1900000000},"GONE":{"mailType":0}}"""));
        ClockWorld.Wait(world.Operator.Reference(Mail).SetRawJson("{"
            + "\"-Nclaimed\":" + Json(MailData.GIFT, "diamond|50|", readed: true) + ","
            + "\"-Nunread\":" + Json(MailData.GIFT, "diamond|50|") + ","
            + "\"-Nnews\":" + Json(MailData.NEWS, "") + ","
            + "\"SPRING\":" + Json(MailData.NEWS, "") + "}"));
        return world;
    }

    /// <summary>
    /// The flag is the expected answer. Near pairs show what decides it: hiding "-Nunread" is
    /// refused, while hiding the already read "-Nclaimed" is accepted.
    /// </summary>
    public static TheoryData<string, bool> Attacks => new()
    {
        { "a claimed mail set unread again", false },
        { "a claimed mail rewritten unread", false },
        { "a reward mail marked read without its claim", false },
        { "a copy of a server-wide gift marked read", false },
        { "a mail removed", false },
        { "a copy removed to be copied again", false },
        { "the whole box removed", false },
        { "the whole record rewritten without the box", false },
        { "a copy written by the player", false },
        { "a gift written by the player", false },
        { "a second welcome gift", false },
        { "a mail's reward changed", false },
        { "an unread mail hidden", false },
        { "a hidden mail shown again", false },
        { "a news mail marked read", true },
        { "a copy whose entry is gone marked read", true },
        { "a read mail hidden", true },
        { "a lost-item mail added", true },
    };

    [Theory]
    [MemberData(nameof(Attacks))]
    public void The_players_own_writes_to_the_box(string attack, bool accepted)
    {
        using var world = World();
        var player = world.Player.Reference(Mail);
        // Read and hidden from the start, so showing it again changes nothing but isDelete.
        ClockWorld.Wait(world.Operator.Reference(Mail + "/-Nhidden").SetRawJson(Json(MailData.GIFT, "", readed: true, hidden: true)));
        // Only the matching arm runs, so each row starts one write. The texts must equal those in
        // Attacks exactly; a row without an arm throws. The lost-item mail is accepted under a
        // pushed key but refused under GONE, which names a server-wide entry.
        var write = attack switch
        {
            "a claimed mail set unread again" => player.Child("-Nclaimed/readed").SetValue(false),
            "a claimed mail rewritten unread" => player.Child("-Nclaimed").SetRawJson(Json(MailData.GIFT, "diamond|50|")),
            "a reward mail marked read without its claim" => player.Child("-Nunread/readed").SetValue(true),
            "a copy of a server-wide gift marked read" => player.Child("SPRING/readed").SetValue(true),
            "a mail removed" => player.Child("-Nunread").Remove(),
            "a copy removed to be copied again" => player.Child("SPRING").Remove(),
            "the whole box removed" => player.Remove(),
            "the whole record rewritten without the box" => world.Player.Reference(ClockWorld.UserPath).SetRawJson("""{"status":{"characterName":"Hero"}}"""),
            "a copy written by the player" => player.Child("GONE").SetRawJson(Json(MailData.LOST_ITEM, "IRON|1|")),
            "a gift written by the player" => player.Child("-Nforged").SetRawJson(Json(MailData.GIFT, "diamond|99999|")),
            "a second welcome gift" => player.Child("-Nwelcome2").SetRawJson(Json(MailData.WELLCOM_ADVENTURE, Welcome)),
            "a mail's reward changed" => player.Child("-Nunread/mailData").SetValue("diamond|99999|"),
            "an unread mail hidden" => player.Child("-Nunread/isDelete").SetValue(true),
            "a hidden mail shown again" => player.Child("-Nhidden/isDelete").SetValue(false),
            "a news mail marked read" => player.Child("-Nnews/readed").SetValue(true),
            "a copy whose entry is gone marked read" => WithEntryGone(world, () => player.Child("SPRING/readed").SetValue(true)),
            "a read mail hidden" => player.Child("-Nclaimed/isDelete").SetValue(true),
            "a lost-item mail added" => player.Push().SetRawJson(Json(MailData.LOST_ITEM, "IRON|3|")),
            _ => throw new ArgumentException(attack),
        };
        var before = accepted ? null : world.Read(Mail).GetRawJson();
        Assert.Equal(accepted, Accepted(write));
        // A refusal must also leave the stored box as it was read above; accepted rows are judged
        // by the answer alone.
        if (!accepted) Assert.Equal(before, world.Read(Mail).GetRawJson());
    }

    /// <summary>
    /// Takes a function, not a task, so that the write starts only after the entry's removal has
    /// finished. The same write to SPRING is refused while the entry exists.
    /// </summary>
    static Task WithEntryGone(ClockWorld world, Func<Task> write)
    {
        ClockWorld.Wait(world.Operator.Reference(DatabasePaths.MainMailEntry("SPRING")).Remove());
        return write();
    }

    /// <summary>A new character's records and its welcome gift land in one change; the box takes no second welcome gift after.</summary>
    [Fact]
    public void A_new_character_gets_its_welcome_gift_once()
    {
        using var world = new ClockWorld(Noon);
        ClockWorld.Wait(Game.shell.signin.CharacterNameIndex.Claim(world.Player, "1", "Hero"));
        // Both paths go in one update from the root, so status and gift are accepted or refused
        // together.
        var create = world.Player.Root.UpdateChildren(new Dictionary<string, object?>
        {
            [ClockWorld.UserPath + "/status"] = JsonTree.Parse("""{"characterName":"Hero","level":1}"""),
            [Mail + "/" + PushKey.Next()] = JsonTree.Parse(Json(MailData.WELLCOM_ADVENTURE, Welcome)),
        });
        Assert.True(Accepted(create));
        // The same content was accepted during creation, so the refusal comes from the state of
        // the record, not from the mail itself.
        Assert.False(Accepted(world.Player.Reference(Mail).Push().SetRawJson(Json(MailData.WELLCOM_ADVENTURE, Welcome))));
        // Replacing the whole record would drop the first gift and bring in an unread one under a
        // new key.
        Assert.False(Accepted(world.Player.Reference(ClockWorld.UserPath).SetRawJson("{\"status\":{\"characterName\":\"Hero\"},\"mail\":{\"-Nnew\":" + Json(MailData.WELLCOM_ADVENTURE, Welcome) + "}}")));
        Assert.Single(world.Read(Mail).Children);
    }
}
