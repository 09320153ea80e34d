/*
 * Checks what a second player's client can learn from another player's record, and how PublicLook
 * turns that record into a look. The first test fills a record through its owner's client, then
 * probes it from the other client: the public status keys answer one by one, while wider or
 * private paths are refused. It ends with PublicLook.ReadAsync over that same restricted client.
 * The second test has no second player: an operator client stores broken values, and
 * PublicLook.From must replace or trim each of them. Each test builds its own database, so neither
 * depends on the other.
 */
using Game.items;
using Game.lobby;
using Game.lobby.figures;
using Game.shell.data;
using Platform.Cloud.Database;
using Tests.Database;

namespace Tests.lobby.figures;

/// <summary>What one player can learn of another: the looks a figure needs, and nothing the owner keeps to themselves.</summary>
public class PublicLookTests
{
    [Fact]
    public async Task Another_player_reads_the_name_level_class_face_and_hair_and_nothing_else_of_a_record()
    {
        using var world = new ServerWorld();
        var victim = await world.NewPlayer("victim");
        await Game.shell.signin.CharacterNameIndex.Claim(victim.Client, "1", "Victim");
        // Public and private values sit side by side under status, so a refusal below concerns
        // data that exists, not an empty path.
        await victim.Record().SetValue(new Dictionary<string, object?>
        {
            ["status"] = new Dictionary<string, object?>
            {
                ["characterName"] = "Victim",
                ["level"] = 42,
                ["classPlayer"] = (int)WeaponClass.Mage,
                ["face_index"] = 2,
                ["hair_index"] = 3,
                ["hair_color"] = "#AA3311",
                ["coin"] = 123456,
                ["diamond"] = 999,
                ["isBan"] = false,
                ["isGM"] = false,
                ["exp"] = 77,
                // A new record holds no guild: only the server's guild operations set one.
                ["guildID"] = "",
            },
            ["counter"] = new Dictionary<string, object?> { ["last_random_code"] = "SECRETCODE" },
            ["mail"] = new Dictionary<string, object?>
            {
                ["m1"] = new Dictionary<string, object?> { ["mailType"] = 1, ["mailData"] = "IRON|1|", ["readed"] = false, ["isDelete"] = false, ["msg"] = "a private gift" },
            },
            ["item"] = new Dictionary<string, object?> { ["showSkin_suit"] = false },
        });
        var attacker = await world.NewPlayer("attacker");
        var db = attacker.Client;
        var victimRecord = DatabasePaths.User("1", victim.Uid);

        // Keys are read singly because status as a whole is refused below. A key added to
        // PublicStatus is tested here too, and fails unless the rules let other players read it.
        foreach (var key in DatabasePaths.PublicStatus)
            Assert.Equal("ok", await Outcome.Of(db.Reference(victimRecord + "/status/" + key).GetValueAsync()));
        // Parents are listed beside their children because reading a parent would return the
        // private values beneath it.
        string[] secret =
        [
            victimRecord, victimRecord + "/status", victimRecord + "/status/coin", victimRecord + "/status/diamond",
            victimRecord + "/status/isGM", victimRecord + "/status/exp", victimRecord + "/counter",
            victimRecord + "/counter/last_random_code", victimRecord + "/mail", DatabasePaths.Users("1"), "GameServer/1",
        ];
        foreach (var path in secret)
            Assert.Equal("Permission denied", await Outcome.Of(db.Reference(path).GetValueAsync()));
        // Nor through a query over everyone's records, a listener on the status, or a write to the public keys.
        Assert.Equal("Permission denied", await Outcome.Of(db.Reference(DatabasePaths.Users("1")).OrderByChild("status/coin").LimitToLast(5).GetValueAsync()));
        // A listener gets its refusal in the event's Error, not as an exception, so the test pumps
        // until the callback has run.
        DatabaseEventArgs? heard = null;
        db.Reference(victimRecord + "/status").ListenOnce((_, e) => heard = e);
        Tests.Services.ServiceTestScope.PumpUntil(() => heard != null);
        Assert.Equal("Permission denied", heard!.Error?.Message);
        // Both writes aim at keys this client may read: permission to read must not bring
        // permission to write.
        Assert.Equal("Permission denied", await Outcome.Of(db.Reference(victimRecord + "/status/characterName").SetValue("Hacked")));
        Assert.Equal("Permission denied", await Outcome.Of(db.Reference(victimRecord + "/status").UpdateChildren(new Dictionary<string, object?> { ["level"] = 1 })));

        var look = await PublicLook.ReadAsync(db, "1", victim.Uid);
        Assert.Equal(("Victim", 42, WeaponClass.Mage, 2, 3, "#AA3311"), (look.characterName, look.level, look.classPlayer, look.face_index, look.hair_index, look.hair_color));
        // False comes from showSkin_suit under item, so the look draws on more than status.
        Assert.False(look.show.suit);
        Assert.True(look.hasStatus && look.hasItems);
    }

    [Fact]
    public async Task A_record_written_to_harm_its_readers_gives_a_plain_default_look()
    {
        var status = new Dictionary<string, object?>
        {
            ["characterName"] = "<color=red>\u0007Forty characters of a name too long to show</color>",
            ["level"] = -5,
            ["classPlayer"] = 77,
            ["face_index"] = 9999,
            ["hair_index"] = -1,
            ["hair_color"] = "#12345678;<b>",
        };
        // The rules deny everything, yet the operator client can still store the record.
        using var engine = DatabaseEngine.InMemory(AccessRules.DenyAll);
        using var op = DatabaseClient.OperatorForEngine(engine);
        await op.Reference("x").SetValue(new Dictionary<string, object?> { ["status"] = status, ["item"] = new Dictionary<string, object?> { ["itemSlot"] = new[] { "", "", "", "NO_SUCH_ITEM|1|", "" } } });
        var record = await op.Reference("x").GetValueAsync();

        var look = PublicLook.From(DatabasePaths.PublicStatus.ToDictionary(k => k, k => record.Child("status/" + k)), record.Child("item"), new ItemPoolManager());

        // Sixteen characters remain: 11 of the tag, kept as ordinary text, and 5 of "Forty". The
        // control character between them is dropped.
        Assert.Equal("<color=red>Forty", look.characterName);
        // Bad numbers fall back to defaults, not to the nearest valid value: face 9999 becomes 0,
        // not the last face.
        Assert.Equal((1, WeaponClass.Sword, 0, 0, CostumeManater.DefaultHairColor), (look.level, look.classPlayer, look.face_index, look.hair_index, look.hair_color));
        // The unknown item code in the fourth slot gives null, just as the empty slots do.
        Assert.All(look.equipment, Assert.Null);
    }
}
