using Platform.Cloud.Auth;
using Platform.Cloud.Server;

namespace Tests.Database;

/// <summary>Password guessing against a server started in the test, its sign-in clock moved by hand.</summary>
public class PasswordGuessTests
{
    /// <summary>One sign-in, sent from <paramref name="from"/> on a connection of its own: "ok" or the server's answer.</summary>
    internal static async Task<string> Guess(ServerWorld world, string from, string email, string password)
    {
        using var c = await WireClient.Connect(world.Server.Port, from);
        await c.Read();
        await c.Send(new { id = 1, t = "call", op = SignInCalls.SignIn, args = new { email, password } });
        var reply = await c.ReadUntil("re") ?? throw new Xunit.Sdk.XunitException("no answer; the log: " + string.Join("\n", world.LogLines.TakeLast(15)));
        return reply.TryGetProperty("error", out var e) ? e.GetString()! : "ok";
    }

    /// <summary>Waits until the server has held back a sign-in from an address this long for the <paramref name="time"/>-th time.</summary>
    static Task Held(ServerWorld world, string from, int seconds, int time = 1) =>
        SessionAttackTests.AssertEventually(() => Task.FromResult(world.LogLines.Count(l => l.Contains($"from {from} waits {seconds} s")) >= time));

    /// <summary>The store of the accounts, and over how many servers on it the sign-ins are spread, one after the other.</summary>
    public static TheoryData<StoreKind, int> Spreads => new() { { StoreKind.Sqlite, 1 }, { StoreKind.Postgres, 1 }, { StoreKind.Postgres, 3 } };

    [Theory]
    [MemberData(nameof(Spreads))]
    public async Task Guesses_wait_longer_and_longer_by_address_and_account_and_the_owner_elsewhere_waits_at_most_the_accounts_longest(StoreKind store, int servers)
    {
        var limits = new SignInLimits { FreeFailures = 2, AccountMaxWait = TimeSpan.FromSeconds(4) };
        var shared = ServerWorld.AccountsOn(store);
        using var world = new ServerWorld(signIn: limits, sharedAccounts: shared);
        using var secondServer = servers > 1 ? new ServerWorld(signIn: limits, sharedAccounts: shared, authClock: world.AuthClock) : null;
        using var thirdServer = servers > 2 ? new ServerWorld(signIn: limits, sharedAccounts: shared, authClock: world.AuthClock) : null;
        ServerWorld[] worlds = [world, .. new[] { secondServer, thirdServer }.OfType<ServerWorld>()];
        var sent = 0;
        Task<string> Send(string from, string email, string password) => Guess(worlds[sent++ % worlds.Length], from, email, password);
        await world.NewPlayer("victim");
        const string email = "victim@example.com", attacker = "127.0.3.1", owner = "127.0.3.9";
        const string wrong = SignInMessages.WrongEmailOrPassword;
        Assert.Equal(wrong, await Send(attacker, email, "guess-0"));
        Assert.Equal(wrong, await Send(attacker, email, "guess-1"));

        // Each further guess from there waits twice as long as the one before it, sent at once or one by one.
        var second = Send(attacker, email, "guess-2");
        await Held(world, attacker, 1);
        var third = Send(attacker, email, "guess-3");
        await Held(world, attacker, 3);
        var fourth = Send(attacker, email, "guess-4");
        await Held(world, attacker, 7);
        // The owner, elsewhere, waits only the account's longest wait.
        var owners = Send(owner, email, "password-of-victim");
        await Held(world, owner, 4);

        world.AuthClock.Advance(TimeSpan.FromSeconds(1));
        Assert.Equal(wrong, await second);
        Assert.False(third.IsCompleted || owners.IsCompleted);
        world.AuthClock.Advance(TimeSpan.FromSeconds(3));
        Assert.Equal(wrong, await third);
        Assert.Equal("ok", await owners);
        Assert.False(fourth.IsCompleted);
        world.AuthClock.Advance(TimeSpan.FromSeconds(3));
        Assert.Equal(wrong, await fourth);

        // The right password from the guessing address waits its turn too: guessing it gains nothing.
        var right = Send(attacker, email, "password-of-victim");
        await Held(world, attacker, 8);
        Assert.False(right.IsCompleted);
        world.AuthClock.Advance(TimeSpan.FromSeconds(8));
        Assert.Equal("ok", await right);
        // A success starts the address again, and so does an hour without failures.
        Assert.Equal(wrong, await Send(attacker, email, "guess-5"));
        Assert.Equal(wrong, await Send(attacker, email, "guess-6"));
        var later = Send(attacker, email, "guess-7");
        await Held(world, attacker, 1, time: 2);
        world.AuthClock.Advance(TimeSpan.FromHours(1));
        Assert.Equal(wrong, await later);
        Assert.Equal(wrong, await Send(attacker, email, "guess-8"));
    }
}
