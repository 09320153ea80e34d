using System.Text;
using System.Text.Json;

namespace Tests.Database;

/// <summary>
/// Every field of every kind of message the server reads, given every kind of JSON value (lone surrogates and
/// oversized values among them), sent by a hostile client to a server started in the test: each gets an
/// answer, its connection's place is given back, and another player's writes go on landing.
/// </summary>
public class ProtocolTableTests
{
    /// <summary>A valid message of each kind, field by field as raw JSON.</summary>
    static readonly (string Kind, (string Field, string Json)[] Fields)[] Templates =
    [
        ("auth", [("id", "1"), ("t", "\"auth\""), ("token", "\"not-a-token\"")]),
        ("operator", [("id", "1"), ("t", "\"operator\""), ("proof", "\"not-a-proof\"")]),
        ("get", [("id", "1"), ("t", "\"get\""), ("path", "\"Version\""), ("query", "{}")]),
        ("write", [("id", "1"), ("t", "\"write\""), ("writes", "[[\"Version/x\",1]]")]),
        ("cas", [("id", "1"), ("t", "\"cas\""), ("path", "\"Version/x\""), ("digest", "\"\""), ("value", "1")]),
        ("listen", [("id", "1"), ("t", "\"listen\""), ("path", "\"Version\""), ("query", "{}"), ("priority", "0")]),
        ("unlisten", [("t", "\"unlisten\""), ("sub", "5")]),
        ("call", [("id", "1"), ("t", "\"call\""), ("op", "\"count.install\""), ("args", "{\"stage\":\"Install\"}")]),
        ("room.create", [("t", "\"room.create\""), ("name", "\"r\""), ("max", "4")]),
        ("room.spawn", [("t", "\"room.spawn\""), ("id", "1"), ("template", "\"x\""), ("x", "0"), ("y", "0")]),
        ("room.call", [("t", "\"room.call\""), ("id", "1"), ("method", "\"m\""), ("all", "true"), ("args", "[{\"i\":1}]")]),
        ("room.stream", [("t", "\"room.stream\""), ("id", "1"), ("values", "[\"a\"]")]),
    ];

    /// <summary>What each field is given in turn.</summary>
    static readonly string[] Values =
    [
        "\"text\"", "7", "-7.5", "1e400", "123456789012345678901234567890", "true", "false", "null", "{}", "[]",
        "{\"a\":{\"b\":[1,\"x\"]}}", "[[\"a\",1],[\"b\"]]",
        "\"\\ud800\"", "\"a/\\udc00b\"", "{\"\\ud800\":1}", "[[\"Version/\\ud800\",\"\\udfff\"]]",
        "\"" + new string('a', 20_000) + "\"", "[" + string.Join(",", Enumerable.Repeat("1", 20_000)) + "]",
    ];

    public static IEnumerable<(string Name, byte[] Message)> Cases()
    {
        foreach (var (kind, fields) in Templates)
        {
            // Each field given each value, and one field the kind does not have.
            foreach (var field in fields.Select(f => f.Field).Append("extra"))
                foreach (var value in Values)
                {
                    var parts = fields.Where(f => f.Field != field).Select(f => $"\"{f.Field}\":{f.Json}").Append($"\"{field}\":{value}");
                    yield return ($"{kind}.{field} = {(value.Length > 40 ? value[..20] + "…" : value)}", Encoding.UTF8.GetBytes("{" + string.Join(",", parts) + "}"));
                }
        }
    }

    [Fact]
    public async Task Every_field_of_every_message_given_any_value_is_answered_gives_its_place_back_and_stalls_no_other_player()
    {
        using var world = new ServerWorld();
        var player = await world.NewPlayer("bob");
        await player.Record("status/level").SetValue(0);
        var baseline = world.Server.ConnectionCount;
        var n = 0;
        var unanswered = new System.Collections.Concurrent.ConcurrentBag<string>();
        // A few cases at once, each from its own address; after each batch every place is back and a write lands.
        foreach (var batch in Cases().Chunk(24))
        {
            await Task.WhenAll(batch.Select(async (c, i) =>
            {
                if (!await Answered(world, c.Message, "127.0.2." + (i + 1))) unanswered.Add(c.Name);
            }));
            await PlacesBackTo(world, baseline);
            await player.Record("status/level").SetValue(++n);
        }
        Assert.Empty(unanswered);
        Assert.True(n > 25);
        Assert.Equal(n, (await world.Operator.Reference("GameServer/1/User/" + player.Uid + "/status/level").GetValueAsync()).AsInt());
        // Whatever the messages held, each farewell in the log is one line of bounded length.
        Assert.All(world.LogLines.Where(l => l.Contains("was disconnected")), l => Assert.InRange(l.Length, 1, 600));
    }

    /// <summary>Sends one message as a fresh client and tells whether an answer (or an error naming the fault) came back.</summary>
    static async Task<bool> Answered(ServerWorld world, byte[] message, string from)
    {
        using var attacker = await WireClient.Connect(world.Server.Port, from);
        await attacker.Read();
        await attacker.Send(message);
        // A request that is answered with nothing of its own (an "unlisten", say) is followed by one that is.
        await attacker.Send(new { id = 424242, t = "get", path = "Version", query = new { } });
        var answered = false;
        while (await attacker.Read() is { } m)
        {
            if (m.TryGetProperty("error", out _) || m.TryGetProperty("re", out _)) answered = true;
            if (m.TryGetProperty("re", out var re) && re.ValueKind == JsonValueKind.Number && re.GetInt64() == 424242) break;
        }
        return answered;
    }

    /// <summary>Waits (a few milliseconds at most, in the ordinary case) until the server holds only these connections.</summary>
    static async Task PlacesBackTo(ServerWorld world, int connections)
    {
        var deadline = DateTime.UtcNow.AddSeconds(10);
        while (world.Server.ConnectionCount != connections)
        {
            Assert.True(DateTime.UtcNow < deadline, $"{world.Server.ConnectionCount} connections are still open; {connections} were before");
            await Task.Delay(1);
        }
    }

    [Fact]
    public async Task A_thousand_malformed_messages_from_many_addresses_leave_every_place_free()
    {
        using var world = new ServerWorld(new Platform.Cloud.Database.DatabaseServerOptions { MaxConnections = 64, MaxConnectionsPerAddress = 8 });
        var baseline = world.Server.ConnectionCount;
        var attacks = Enumerable.Range(0, 1024).Select(async i =>
        {
            using var c = await WireClient.Connect(world.Server.Port, from: "127.0.1." + (i % 32 + 1));
            var hello = (await c.Read())!.Value;
            if (!hello.TryGetProperty("nonce", out _)) return;
            await c.Send(Encoding.UTF8.GetBytes(i % 3 == 0 ? """{"id":"x","t":"get"}""" : i % 3 == 1 ? """{"t":"unlisten","sub":"x"}""" : """{"id":1,"t":"get","path":"a/\ud800","query":{}}"""));
            while (await c.Read() is not null) { }
        });
        await Task.WhenAll(attacks);
        await PlacesBackTo(world, baseline);
        var player = await world.NewPlayer("bob");
        await player.Record("status/level").SetValue(1);
    }
}
