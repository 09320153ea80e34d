using System.Diagnostics;
using Game.chat.messages;
using Game.chat.privatechat;
using Game.chat.window;
using Game.shell.data;
using Platform.Cloud.Database;
using Tests.Database;
using Tests.shell.time;
using Xunit.Abstractions;
using static Tests.chat.privatechat.PrivateChatWorld;

namespace Tests.chat.privatechat;

/// <summary>
/// A player with 200 conversations opens the private tab: the time from the tap to the list's rows built and
/// the newest conversation's room shown (its latest messages in the list, the header and input up), beside
/// plain reads of the same nodes (the player's conversations and the newest room's latest messages, both
/// asked for at once) by the same client in the same run. Measured twice: as the game is played, its
/// database a database server on loopback (as `--db-server` serves it, the game's rules on every read), and
/// in process over the embedded database, where the reads cost next to nothing and the figure is the game's
/// own work (the chat window's opening frame, measured on its public tab, is given beside it). Each round
/// does one opening and one plain read, the order taking turns; medians of the rounds after a warm-up long
/// enough for the code to be compiled at its final tier, and the machine's load before and after. The game
/// steps its frames as fast as it can (the manual clock, a 60th of a second each), so the figure is the work
/// and the waiting for answers, not the display's frames, whose count is given: each is one display frame
/// in the real window. Run with
/// RPG_BENCHMARK=1 dotnet test Tests/Tests.csproj -c Release --filter "FullyQualifiedName~PrivateChatBenchmark" --logger "console;verbosity=detailed"
/// </summary>
[Trait("Category", "Benchmark")]
public class PrivateChatBenchmark(ITestOutputHelper output)
{
    const int Conversations = 200;
    const int NewestMessages = 150;
    const int WarmUp = 40;
    const int Rounds = 41;
    static readonly int Shown = Chat_PrivateManager2.HistoryLength;

    static void Seed(ClockWorld w)
    {
        var writes = new Dictionary<string, object?>();
        for (var i = 0; i < Conversations; i++)
        {
            var uid = "u" + i.ToString("D3");
            var room = "-room" + i.ToString("D3");
            writes[DatabasePaths.PrivateChatEntry("1", ClockWorld.Uid, Key(1, uid))] = new Dictionary<string, object?>
            {
                ["chatID"] = room,
                ["userName"] = "Partner " + i,
                ["readed"] = i % 3 != 0,
                ["show"] = true,
                ["lastTime"] = 1000 + i,
                ["server"] = 1,
                ["tradeStage"] = "none",
                ["tradeMsg1"] = "",
                ["tradeMsg2"] = "",
            };
            writes[DatabasePaths.User("1", uid) + "/status"] = new Dictionary<string, object?> { ["characterName"] = "Partner " + i, ["avatar"] = i % 12 };
            writes[DatabasePaths.PrivateRoom(room) + "/user1"] = ClockWorld.Uid;
            writes[DatabasePaths.PrivateRoom(room) + "/user2"] = uid;
            var messages = i == Conversations - 1 ? NewestMessages : 3;
            for (var m = 0; m < messages; m++)
                writes[DatabasePaths.PrivateRoomMessages(room) + "/" + PushKey.Next()] = new Dictionary<string, object?>
                {
                    ["server"] = 1,
                    ["isGM"] = false,
                    ["vip"] = 0,
                    ["type"] = ChatData.Text,
                    ["msg"] = "line " + m + " of a conversation",
                    ["id"] = m % 2 == 0 ? uid : ClockWorld.Uid,
                    ["name"] = m % 2 == 0 ? "Partner " + i : "Hero",
                };
        }
        ClockWorld.Wait(w.Operator.Root.UpdateChildren(writes));
    }

    [BenchmarkFact]
    public void Opening_the_private_tab_against_a_database_server_beside_plain_reads_of_the_same_nodes() => Measure(overNetwork: true);

    [BenchmarkFact]
    public void Opening_the_private_tab_in_process_beside_plain_reads_of_the_same_nodes() => Measure(overNetwork: false);

    void Measure(bool overNetwork)
    {
        var loadBefore = Load();
        using var pm = new PrivateChatWorld(Seed, overNetwork);
        var world = pm.World;
        var list = List;
        pm.Until(() => list.privateChatList.Count == Conversations);
        var window = Window;
        var room = Tab.RoomParts;
        var client = world.Player;
        var entries = client.Reference(DatabasePaths.PrivateChatEntries("1", ClockWorld.Uid));
        var newest = client.Reference(DatabasePaths.PrivateRoomMessages("-room" + (Conversations - 1).ToString("D3"))).LimitToLast(Shown);
        var frames = new List<double>();

        double Opening()
        {
            var watch = Stopwatch.StartNew();
            window.OpenPrivateChat("", "", -1);
            var n = 0;
            while (!(room.HeaderAndInput.ActiveSelf && list.rowList!.CellCount == Conversations && list.Row(Conversations - 1) != null && room.Messages.Count == Shown))
            {
                world.Runtime.Step();
                n++;
                Assert.True(watch.Elapsed < TimeSpan.FromSeconds(30), "The private tab did not open.");
            }
            var ms = watch.Elapsed.TotalMilliseconds;
            Assert.Equal("Partner " + (Conversations - 1), room.Name.Content);
            frames.Add(n);
            window.CloseWindow();
            world.Runtime.RunFrames(5);
            return ms;
        }

        double Plain()
        {
            var watch = Stopwatch.StartNew();
            var (a, b) = (entries.GetValueAsync(), newest.GetValueAsync());
            ClockWorld.Wait(Task.WhenAll(a, b));
            var ms = watch.Elapsed.TotalMilliseconds;
            Assert.Equal((Conversations, Shown), (a.Result.ChildrenCount, b.Result.ChildrenCount));
            return ms;
        }

        // The chat window's own share: its opening frame on the public tab, where nothing private happens.
        double WindowFrame()
        {
            var watch = Stopwatch.StartNew();
            window.OpenPublicChat();
            world.Runtime.Step();
            var ms = watch.Elapsed.TotalMilliseconds;
            window.CloseWindow();
            world.Runtime.RunFrames(5);
            return ms;
        }

        for (var i = 0; i < WarmUp; i++)
        {
            Opening();
            Plain();
            WindowFrame();
        }
        frames.Clear();
        var (game, plain, opening) = (new List<double>(), new List<double>(), new List<double>());
        for (var r = 0; r < Rounds; r++)
        {
            if (r % 2 == 0)
            {
                game.Add(Opening());
                plain.Add(Plain());
            }
            else
            {
                plain.Add(Plain());
                game.Add(Opening());
            }
            opening.Add(WindowFrame());
        }
        var (g, p) = (Median(game), Median(plain));
        Report($"Opening the private tab with {Conversations} conversations, the newest with {NewestMessages} messages " +
            (overNetwork ? "(against a database server on loopback, the game's rules" : "(in process, the embedded database") +
            $"; {Rounds} rounds after {WarmUp} to warm up, medians; machine load {loadBefore} before, {Load()} after, {Environment.ProcessorCount} cores):");
        Report($"  the game: the list's {Conversations} rows and the newest room's last {Shown} messages shown in {g:F2} ms (p90 {Percentile(game, 0.9):F2}) over {Median(frames):F0} frames");
        Report($"  of which the chat window's own opening frame (measured on its public tab): {Median(opening):F2} ms");
        Report($"  plain reads of the conversations and of the room's last messages, at once: {p:F2} ms (p90 {Percentile(plain, 0.9):F2})");
        Report($"  ratio game/plain: {g / p:F2}x");
    }

    static string Load() => File.Exists("/proc/loadavg") ? string.Join(" ", File.ReadAllText("/proc/loadavg").Split(' ').Take(3)) : "unknown";

    static double Median(List<double> values) => Percentile(values, 0.5);

    static double Percentile(List<double> values, double p)
    {
        var sorted = values.Order().ToArray();
        return sorted[Math.Min(sorted.Length - 1, (int)Math.Ceiling(p * sorted.Length) - 1)];
    }

    void Report(string line)
    {
        output.WriteLine(line);
        Console.WriteLine(line);
    }
}
