using Platform.Core;

namespace Platform.Cloud.Server;

/// <summary>
/// How the server holds back password guessing: after <see cref="FreeFailures"/> failed sign-ins from one
/// address, each further attempt from it waits twice as long as the one before (from <see cref="FirstWait"/>
/// up to <see cref="AddressMaxWait"/>); after as many on one account, each attempt on it waits the same way
/// up to <see cref="AccountMaxWait"/>, so that the account's owner, elsewhere, waits no longer than that. A
/// success, or <see cref="Forgotten"/> without a failure, starts again. Password hashes run on
/// <see cref="HashWorkers"/> threads of their own, never on those the database works on.
/// </summary>
public sealed record SignInLimits
{
    public int FreeFailures { get; init; } = 5;

    public TimeSpan FirstWait { get; init; } = TimeSpan.FromSeconds(1);

    public TimeSpan AddressMaxWait { get; init; } = TimeSpan.FromMinutes(5);

    public TimeSpan AccountMaxWait { get; init; } = TimeSpan.FromSeconds(30);

    public TimeSpan Forgotten { get; init; } = TimeSpan.FromHours(1);

    /// <summary>Threads that hash passwords: by default a quarter of the processors, at least one.</summary>
    public int HashWorkers { get; init; } = Math.Max(1, Environment.ProcessorCount / 4);

    /// <summary>The "auth.*" settings of the same names.</summary>
    public static SignInLimits FromSettings()
    {
        var workers = Settings.GetInt("auth.hash_workers", 0);
        return new SignInLimits
        {
            FreeFailures = Math.Max(1, Settings.GetInt("auth.free_failures", 5)),
            FirstWait = TimeSpan.FromSeconds(Math.Max(1, Settings.GetInt("auth.first_wait_seconds", 1))),
            AddressMaxWait = TimeSpan.FromSeconds(Math.Max(1, Settings.GetInt("auth.address_wait_max_seconds", 300))),
            AccountMaxWait = TimeSpan.FromSeconds(Math.Max(1, Settings.GetInt("auth.account_wait_max_seconds", 30))),
            Forgotten = TimeSpan.FromMinutes(Math.Max(1, Settings.GetInt("auth.failures_forgotten_minutes", 60))),
            HashWorkers = workers > 0 ? workers : Math.Max(1, Environment.ProcessorCount / 4),
        };
    }
}
