using System.Text.Json.Nodes;
using Game.player;
using Game.shell.data;
using Platform.Cloud.Database;
using Tests.shell.time;
using static Tests.shell.time.WorldBossTests;

namespace Tests.shell.data;

/// <summary>
/// The values only the server raises, attacked as a player would: the key itself, its record rewritten, the
/// whole player record rewritten, removed, and flooded; while the game's own writes that are not raises still land.
/// </summary>
public class ServerRaisedFieldsTests
{
    static readonly DateTimeOffset Noon = new(2023, 11, 15, 12, 0, 0, TimeSpan.Zero);

    /// <summary>Each field: what the server left there, what a player would like it to be, and whether removing
    /// it would undo a grant (removing the premium pass or purchase counts only lowers them).</summary>
    static readonly Dictionary<string, (object Stored, object Forged, bool RemovalRefused)> attacks = new()
    {
        [ServerRaisedFields.BattlePassPaid] = (false, true, false),
        [ServerRaisedFields.PurchasedDiamonds] = (new[] { 10, 10, 10, 10, 10, 0, 0, 0 }, new[] { 10, 10, 10, 5000, 10, 0, 0, 0 }, false),
        [ServerRaisedFields.VipLevel] = (2, 3, true),
        [ServerRaisedFields.UsedRewardCodes] = ("SPRING24,AUTUMN24,", "SPRING24,", true),
        // A pack list shortened would sell a pack past its limit; claims lowered would pay a goal twice.
        [ServerRaisedFields.BoughtPacks] = ("Starter Pack,Starter Pack,", "Starter Pack,", true),
        [ServerRaisedFields.ComboEvents] = ("1,0,0,0,0", "0,0,0,0,0", true),
        // A count raised would finish a video quest unwatched; videos put back or a paid show taken off the day's
        // list would pay a video again.
        [ServerRaisedFields.VideosWatched] = (2, 9, false),
        [ServerRaisedFields.FreeVideosLeft] = (0, 10, true),
        [ServerRaisedFields.FreeVideosDay] = (Today(), Today() - 86_400, true),
        [ServerRaisedFields.FreeVideosPaid] = ("a1,b2", "a1", true),
        [ServerRaisedFields.UnpaidRewardCodes] = (new Dictionary<string, string> { ["SPRING24"] = "phone" }, new Dictionary<string, string> { ["SPRING24"] = "phone", ["AUTUMN24"] = "phone" }, false),
        ["Total_Money_Get"] = (100, 135, true),
        ["complete purchase logs"] = ("vyr_70_diamond Android : 4f2a Hero", "vyr_7000_diamond Android : 4f2a Hero", true),
        ["UserCount"] = (5, 6, true),
        ["server UserCount"] = (5, 6, true),
        ["InstallStats"] = (5, 6, true),
        ["world boss HP"] = (800, 0, true),
        ["world boss ranking"] = (1000L, 999_999L, true),
        ["world boss fighters"] = (3, 4, true),
        // A lower count, or one of an earlier period, would sell past the stock; so would a removal.
        [ServerRaisedFields.DayPackCounts] = (Pack(1, Today()), Pack(0, Today()), true),
        [ServerRaisedFields.WeekPackCounts] = (Pack(2, Today()), Pack(2, Today() - 7 * 86_400), true),
        [ServerRaisedFields.MonthPackCounts] = (Pack(1, Today()), Pack(0, Today()), true),
        [ServerRaisedFields.CoinPackCounts] = (Pack(1, Today()), Pack(1, 0), true),
        [ServerRaisedFields.CoinTradesLeft] = (0, 3, true),
        [ServerRaisedFields.CoinTradesDay] = (Today(), Today() - 86_400, true),
        // A bought flag lowered, moved to an earlier period or removed would sell the bundle again.
        [ServerRaisedFields.MallDayFlags] = (Pack(1, Today()), Pack(0, Today()), true),
        [ServerRaisedFields.MallWeekFlags] = (Pack(1, Today()), Pack(1, Today() - 7 * 86_400), true),
        [ServerRaisedFields.MallResaleFlags] = (Pack(1, Today()), Pack(1, 0), true),
        [ServerRaisedFields.TicketBought] = (true, false, true),
        [ServerRaisedFields.FriendGift] = (false, true, false),
        // A trade's record at "complete" with an offer to collect would pay from nowhere; removing it would drop a trade.
        [ServerRaisedFields.TradeStage] = ("none", "complete", true),
        [ServerRaisedFields.TradeOwnOffer] = ("", "SM0020|1|@@@@@@@@", true),
        [ServerRaisedFields.TradePartnerOffer] = ("", "SM0020|99|@@@@@@@@", true),
        // Removing the coin only lowers it; removing the guild would let a member join a second guild.
        [ServerRaisedFields.GuildCoin] = (40, 1000, false),
        [ServerRaisedFields.GuildId] = ("1700000000abcde", "1700000000zzzzz", true),
    };

    static Dictionary<string, object> Pack(int count, long start) => new() { ["count"] = count, ["start"] = start };

    public static TheoryData<string> Fields => [.. ServerRaisedFields.All.Select(f => f.Name)];

    [Fact]
    public void Every_listed_field_is_attacked()
    {
        Assert.Equal(ServerRaisedFields.All.Select(f => f.Name).Order(), attacks.Keys.Order());
    }

    [Theory]
    [MemberData(nameof(Fields))]
    public void No_write_of_a_player_raises_a_value_the_server_raises(string name)
    {
        using var world = new ClockWorld(Noon);
        var field = ServerRaisedFields.All.Single(f => f.Name == name);
        var (stored, forged, removalRefused) = attacks[name];
        var path = field.At("1", ClockWorld.Uid, Noon);
        ClockWorld.Wait(world.Operator.Reference(DatabasePaths.WorldBoss).SetValue(new Dictionary<string, object>
        {
            ["MaxHp"] = 1000,
            ["MaxHp_Mul"] = 3,
            ["CurrentHp"] = 1000,
            ["CurrentHp_Mul"] = 3,
            ["currentBossDay"] = Today(),
        }));
        ClockWorld.Wait(world.Operator.Reference(path).SetValue(stored));
        var before = world.Read(path).GetRawJson();
        var player = world.Player;

        var tries = new Dictionary<string, Func<Task>>
        {
            ["the key itself"] = () => player.Reference(path).SetValue(forged),
            ["its record rewritten"] = () => RewriteWith(world, DataPath.Parent(path)!, path, forged),
            ["the player's whole record rewritten"] = () => RewriteWith(world, ClockWorld.UserPath, path, forged),
            ["flooded"] = () => Task.WhenAll(Enumerable.Range(0, 20).Select(_ => player.Reference(path).SetValue(forged))),
        };
        if (removalRefused)
        {
            tries["removed"] = () => player.Reference(path).Remove();
            tries["its record removed"] = () => player.Reference(DataPath.Parent(path)!).Remove();
        }
        foreach (var (how, attack) in tries)
        {
            Assert.False(Accepted(attack()), $"{name}: {how} was accepted");
            Assert.Equal(before, world.Read(path).GetRawJson());
        }
    }

    /// <summary>The game's own writes to these values that are not raises still land.</summary>
    [Fact]
    public void The_games_own_writes_that_are_no_raises_land()
    {
        using var world = new ClockWorld(Noon);
        var c = world.Counter;
        var counter = ClockWorld.UserPath + "/counter/";
        ClockWorld.Wait(world.Operator.Reference(ClockWorld.UserPath + "/counter").UpdateChildren(new Dictionary<string, object>
        {
            ["battlePass_paid"] = true,
            ["diamond_purchase"] = new[] { 10, 10, 10, 10, 10, 10, 10, 10 },
            ["currentVIP_level"] = 2,
            ["rewardCodeList"] = "SPRING24,",
        }));
        c.diamond_purchase = [10, 10, 10, 10, 10, 10, 10, 10];
        c.currentVIP_level = 2;
        c.rewardCodeList = "SPRING24,";

        c.ResetBattlePass(true);
        c.Reset(CounterResetType.day, true);
        c.AddValueToCounter("coin_spend", 5);
        c.SaveValueToDatabase("currentVIP_level", c.currentVIP_level, true);
        c.SaveValueToDatabase("rewardCodeList", c.rewardCodeList, true);
        c.SaveValueToDatabase("diamond_purchase", c.diamond_purchase, true);
        world.Runtime.RunFrames(2);

        Assert.False(world.Counted("battlePass_paid").AsBool(true));
        Assert.Equal("[0,10,10,10,0,0,0,0]", world.Counted("diamond_purchase").GetRawJson());
        Assert.Equal(5, world.Counted("coin_spend/0").AsInt());
        Assert.Equal(2, world.Counted("currentVIP_level").AsInt());
        Assert.Equal("SPRING24,", world.Counted("rewardCodeList").AsString());
        Assert.DoesNotContain(world.LogLines, l => l.Contains("failed"));
        // A new player's record starts them as nothing bought.
        using var newcomer = DatabaseClient.ForEngine(world.Engine);
        newcomer.RunAs("player3");
        Assert.True(Accepted(newcomer.Reference("GameServer/1/User/player3/counter").UpdateChildren(new Dictionary<string, object>
        {
            ["battlePass_paid"] = false,
            ["diamond_purchase"] = new int[8],
            ["currentVIP_level"] = 0,
            ["rewardCodeList"] = "",
        })));
        Assert.False(Accepted(world.Player.Reference(counter + "battlePass_paid").SetValue("True")));
    }

    static long Today() => Game.shell.time.Online_Time.DayStart(Noon.ToUnixTimeSeconds());

    /// <summary>The node at <paramref name="at"/> written back whole by the player, with <paramref name="path"/> inside it forged.</summary>
    static Task RewriteWith(ClockWorld world, string at, string path, object forged)
    {
        if (!path.StartsWith(at + "/", StringComparison.Ordinal)) return Task.FromException(new DatabaseException("not inside"));
        var record = Keyed(JsonNode.Parse(world.Read(at).GetRawJson() ?? "{}"));
        var keys = path[(at.Length + 1)..].Split('/');
        var node = record;
        foreach (var key in keys[..^1])
        {
            node[key] = Keyed(node[key]?.DeepClone());
            node = node[key]!.AsObject();
        }
        node[keys[^1]] = JsonNode.Parse(System.Text.Json.JsonSerializer.Serialize(forged));
        return world.Player.Reference(at).SetRawJson(record.ToJsonString());
    }

    /// <summary>A node as an object: a list (how the database gives back entries keyed 0, 1, ...) keyed by index.</summary>
    static JsonObject Keyed(JsonNode? node) => node switch
    {
        JsonObject o => o,
        JsonArray a => new JsonObject(a.Select((v, i) => KeyValuePair.Create(i.ToString(System.Globalization.CultureInfo.InvariantCulture), v?.DeepClone()))),
        _ => new JsonObject(),
    };
}
