using System.Diagnostics;
using Game.chat.messages;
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
/// the newest conversation's room shown (its latest messages in the list, the header and input up), in the
/// headless game over the embedded database, against plain reads of the same nodes (the player's
/// conversations, then the newest room's latest messages) by the same client in the same run; each round
/// does both, median of the rounds. The game steps its frames as fast as it can (the manual clock, one frame
/// a 60th of a second), so the figure is the work done, not the frames waited; the chat window's own opening
/// frame (on its public tab) is given beside it, since the reads in process cost next to nothing. Run with
/// RPG_BENCHMARK=1 dotnet test Tests/Tests.csproj -c Release --filter "FullyQualifiedName~PrivateChatBenchmark" --logger "console;verbosity=detailed"
/// </summary>
[Trait("Category", "Benchmark")]
public class PrivateChatBenchmark(ITestOutputHelper output)
{
    const int Conversations = 200;
    const int NewestMessages = 150;
    const int Rounds = 15;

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
    public void Opening_the_private_tab_with_200_conversations_beside_plain_reads_of_the_same_nodes()
    {
        using var pm = new PrivateChatWorld(Seed);
        var world = pm.World;
        var list = List;
        pm.Until(() => list.privateChatList.Count == Conversations);
        var window = Window;
        var room = Tab.RoomParts;
        var client = world.Player;
        var newest = DatabasePaths.PrivateRoomMessages("-room" + (Conversations - 1).ToString("D3"));

        var game = new List<double>();
        var plain = new List<double>();
        var opening = new List<double>();
        var frames = new List<int>();
        for (var r = 0; r < Rounds + 2; r++)
        {
            var watch = Stopwatch.StartNew();
            window.OpenPrivateChat("", "", -1);
            var n = 0;
            while (!(room.HeaderAndInput.ActiveSelf && list.rowList!.CellCount == Conversations && list.Row(Conversations - 1) != null && room.Messages.Count == Game.chat.privatechat.Chat_PrivateManager2.HistoryLength))
            {
                world.Runtime.Step();
                n++;
                Assert.True(watch.Elapsed < TimeSpan.FromSeconds(30), "The private tab did not open.");
            }
            var gameMs = watch.Elapsed.TotalMilliseconds;
            window.CloseWindow();
            world.Runtime.RunFrames(5);

            // The chat window's own share: its opening frame on the public tab, where nothing private happens.
            watch.Restart();
            window.OpenPublicChat();
            world.Runtime.Step();
            var windowMs = watch.Elapsed.TotalMilliseconds;
            window.CloseWindow();
            world.Runtime.RunFrames(5);

            watch.Restart();
            var entries = ClockWorld.Wait(client.Reference(DatabasePaths.PrivateChatEntries("1", ClockWorld.Uid)).GetValueAsync());
            var messages = ClockWorld.Wait(client.Reference(newest).LimitToLast(Game.chat.privatechat.Chat_PrivateManager2.HistoryLength).GetValueAsync());
            var plainMs = watch.Elapsed.TotalMilliseconds;
            Assert.Equal((Conversations, Game.chat.privatechat.Chat_PrivateManager2.HistoryLength), (entries.ChildrenCount, messages.ChildrenCount));
            if (r < 2) continue;
            game.Add(gameMs);
            plain.Add(plainMs);
            opening.Add(windowMs);
            frames.Add(n);
        }
        var (g, p) = (Median(game), Median(plain));
        output.WriteLine($"Opening the private tab with {Conversations} conversations, the newest with {NewestMessages} messages ({Rounds} rounds, median; in process, embedded database):");
        output.WriteLine($"  the game: the list's {Conversations} rows and the newest room's last {Game.chat.privatechat.Chat_PrivateManager2.HistoryLength} messages shown in {g:F1} ms over {Median(frames.Select(f => (double)f).ToList()):F0} frames");
        output.WriteLine($"  of which the chat window's own opening frame (measured on its public tab): {Median(opening):F1} ms");
        output.WriteLine($"  plain reads of the conversations and of the room's last messages: {p:F2} ms");
        output.WriteLine($"  ratio game/plain: {g / p:F2}x");
    }

    static double Median(List<double> values)
    {
        var sorted = values.Order().ToList();
        return sorted[sorted.Count / 2];
    }
}
