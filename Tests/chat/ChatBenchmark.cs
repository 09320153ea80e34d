using System.Collections.Concurrent;
using System.Diagnostics;
using Game.chat.messages;
using Game.chat.sending;
using Game.shell.data;
using Platform.Cloud.Auth;
using Platform.Cloud.Database;
using Platform.Cloud.Server;
using Platform.Core;
using Tests.Database;
using Tests.Desktop;
using Xunit.Abstractions;

namespace Tests.chat;

/// <summary>
/// One message to a public channel that 1,000 clients listen to, through `App --db-server` (the server in a
/// process of its own, the clients over loopback TCP in the test's process): the time from the send to the
/// last of the 1,000 deliveries, median and 95th percentile, and the sends a second, for the chat's send (the
/// server checks, stamps, writes and trims the channel in one transaction) against a plain write of a message
/// to the same node (the operator's set of the raw JSON at a new key), heard by the same clients in the same
/// run. Run with
/// RPG_BENCHMARK=1 dotnet test Tests/Tests.csproj -c Release --filter "FullyQualifiedName~ChatBenchmark" --logger "console;verbosity=detailed"
/// </summary>
[Trait("Category", "Benchmark")]
public class ChatBenchmark(ITestOutputHelper output)
{
    const int Listeners = 1000;
    const int Rounds = 60;

    /// <summary>A sender for each round, so that no sender meets the spam window: four sends each in all.</summary>
    const int Senders = Rounds;
    const int BurstEach = 2;
    const string Server = "11";

    readonly ConcurrentDictionary<string, int> heard = new();
    readonly ConcurrentDictionary<string, long> lastHeard = new();

    [BenchmarkFact]
    public async Task One_message_reaches_a_thousand_listeners_beside_a_plain_write()
    {
        var folder = Directory.CreateTempSubdirectory("chat-bench-").FullName;
        Log.EchoToConsole = false;
        var port = Platform.Services.Http.LoopbackFileServer.FreePort();
        var address = "127.0.0.1:" + port;
        var env = new Dictionary<string, string?>
        {
            ["RPG_DB_PORT"] = port.ToString(),
            ["RPG_DB_MAX_CONNECTIONS"] = "1200",
            ["RPG_DB_MAX_CONNECTIONS_PER_ADDRESS"] = "1200",
            ["RPG_DB_MAX_CONNECTIONS_PER_UID"] = "1100",
        };
        using var server = ProbeProcess.StartProgram(typeof(App.Program).Assembly.Location, folder, env, "--db-server");
        Assert.True(server.WaitForLine($"Database server listening on {address}. Press Ctrl+C to stop.", TimeSpan.FromSeconds(60)), server.Output);
        var clients = new List<DatabaseClient>();
        try
        {
            // One account listens on every connection; each sender has its own, with a character on the server.
            var listenToken = await SignUp(address, "listener", clients);
            var senders = new List<DatabaseClient>();
            for (var i = 0; i < Senders; i++) senders.Add(await Sender(address, "sender" + i, clients));
            var key = ServerKeys.ReadKeyFile(Path.Combine(folder, ServerKeys.FolderName, ServerKeys.OperatorKeyFileName))!;
            var plain = DatabaseClient.ConnectAsOperator(address, key, RemoteSecurity.Plain);
            clients.Add(plain);

            var channel = DatabasePaths.PublicChannel(int.Parse(Server), "EN");
            var connect = Stopwatch.StartNew();
            for (var i = 0; i < Listeners; i++)
            {
                var c = DatabaseClient.Connect(address, RemoteSecurity.Plain);
                c.TokenSource = () => listenToken;
                clients.Add(c);
                c.Reference(channel).ChildAdded += Heard;
            }
            // Every listener is attached once a first write reaches them all.
            var probe = plain.Reference(channel).Push();
            await probe.SetRawJson(Stored("probe"));
            await Until(probe.Key!, TimeSpan.FromSeconds(120));
            output.WriteLine($"{Listeners} listeners connected, attached and heard a first write in {connect.ElapsedMilliseconds} ms");

            // Warm both paths up.
            for (var i = 0; i < 10; i++)
            {
                await Delivered(() => Chat(senders[i % Senders], "warm" + i));
                await Delivered(() => Plain(plain, channel, "warm" + i));
            }

            // One message at a time, the two forms taking turns.
            var chatTimes = new List<double>();
            var plainTimes = new List<double>();
            double chatTotal = 0, plainTotal = 0;
            for (var r = 0; r < Rounds; r++)
            {
                var c = await Delivered(() => Chat(senders[r % Senders], "round" + r));
                chatTimes.Add(c);
                chatTotal += c;
                var p = await Delivered(() => Plain(plain, channel, "round" + r));
                plainTimes.Add(p);
                plainTotal += p;
            }

            // A burst: two sends of every sender at once, against as many plain writes at once.
            var burst = Senders * BurstEach;
            var chatRate = await Burst(Enumerable.Range(0, burst).Select(i => (Func<Task<string>>)(() => Chat(senders[i % Senders], "burst" + i))).ToList());
            var plainRate = await Burst(Enumerable.Range(0, burst).Select(i => (Func<Task<string>>)(() => Plain(plain, channel, "burst" + i))).ToList());

            var (cm, c95) = (Percentile(chatTimes, 0.5), Percentile(chatTimes, 0.95));
            var (pm, p95) = (Percentile(plainTimes, 0.5), Percentile(plainTimes, 0.95));
            output.WriteLine($"Send to the last of {Listeners} deliveries, {Rounds} messages each, one at a time (server: its own process; {Listeners} listeners, {Senders} senders and the plain writer: this process, over loopback):");
            output.WriteLine($"  chat.send   median {cm:F1} ms, p95 {c95:F1} ms, {1000 * Rounds / chatTotal:F1} sends/s one after another, {chatRate:F1} sends/s in a burst of {burst}");
            output.WriteLine($"  plain write median {pm:F1} ms, p95 {p95:F1} ms, {1000 * Rounds / plainTotal:F1} writes/s one after another, {plainRate:F1} writes/s in a burst of {burst}");
            output.WriteLine($"  ratio chat/plain: median {cm / pm:F2}x, p95 {c95 / p95:F2}x, burst rate {plainRate / chatRate:F2}x slower");
        }
        finally
        {
            foreach (var c in clients) c.Dispose();
            Log.Close();
            Log.EchoToConsole = true;
            try { Directory.Delete(folder, true); }
            catch (IOException) { }
        }
    }

    void Heard(object? sender, DatabaseEventArgs e)
    {
        if (e.Snapshot?.Key is not { } key) return;
        var n = heard.AddOrUpdate(key, 1, (_, v) => v + 1);
        if (n == Listeners) lastHeard[key] = Stopwatch.GetTimestamp();
    }

    /// <summary>Milliseconds from the start of the send to its last delivery.</summary>
    async Task<double> Delivered(Func<Task<string>> send)
    {
        var start = Stopwatch.GetTimestamp();
        var key = await send();
        await Until(key, TimeSpan.FromSeconds(60));
        return Stopwatch.GetElapsedTime(start, lastHeard[key]).TotalMilliseconds;
    }

    /// <summary>Sends a second for a burst sent at once, until the last of all its deliveries.</summary>
    async Task<double> Burst(IReadOnlyList<Func<Task<string>>> sends)
    {
        var start = Stopwatch.GetTimestamp();
        var keys = await Task.WhenAll(sends.Select(s => Task.Run(s)));
        foreach (var key in keys) await Until(key, TimeSpan.FromSeconds(120));
        var end = keys.Max(k => lastHeard[k]);
        return sends.Count / Stopwatch.GetElapsedTime(start, end).TotalSeconds;
    }

    /// <summary>Runs the listeners' events (they come on the main thread) until every listener heard the key.</summary>
    async Task Until(string key, TimeSpan limit)
    {
        var deadline = Stopwatch.StartNew();
        while (!lastHeard.ContainsKey(key))
        {
            if (MainThread.RunPending() == 0) await Task.Yield();
            Assert.True(deadline.Elapsed < limit, $"{key} reached {heard.GetValueOrDefault(key)} of {Listeners} listeners.");
        }
    }

    static async Task<string> Chat(DatabaseClient sender, string text) =>
        (await ChatSend.Call(sender, Server, ChatSend.Public, "EN", ChatData.Text, text)).Key;

    static async Task<string> Plain(DatabaseClient writer, string channel, string text)
    {
        var at = writer.Reference(channel).Push();
        await at.SetRawJson(Stored(text));
        return at.Key!;
    }

    static string Stored(string text) => new ChatData { server = 11, type = ChatData.Text, msg = text, id = "plain", name = "Plain" }.StoredJson();

    static double Percentile(List<double> values, double p)
    {
        var sorted = values.Order().ToList();
        return sorted[(int)Math.Min(sorted.Count - 1, Math.Ceiling(p * sorted.Count) - 1)];
    }

    static async Task<string> SignUp(string address, string name, List<DatabaseClient> clients)
    {
        var client = DatabaseClient.Connect(address, RemoteSecurity.Plain);
        clients.Add(client);
        var signIn = new ServerSignInService(() => client);
        client.TokenSource = () => signIn.DatabaseToken;
        await signIn.CreateUserWithEmailAsync(name + "@bench.local", "password-of-" + name);
        return signIn.DatabaseToken!;
    }

    static async Task<DatabaseClient> Sender(string address, string name, List<DatabaseClient> clients)
    {
        var client = DatabaseClient.Connect(address, RemoteSecurity.Plain);
        clients.Add(client);
        var signIn = new ServerSignInService(() => client);
        client.TokenSource = () => signIn.DatabaseToken;
        await signIn.CreateUserWithEmailAsync(name + "@bench.local", "password-of-" + name);
        // The name is claimed on the server before the record bears it, as character creation does.
        Assert.True(await Game.shell.signin.CharacterNameIndex.Claim(client, Server, name));
        await client.Reference(DatabasePaths.UserRecord(Server, signIn.Uid!, DatabasePaths.Status)).SetValue(new Dictionary<string, object?> { ["characterName"] = name });
        return client;
    }
}
