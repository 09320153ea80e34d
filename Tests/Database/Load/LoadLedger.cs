using System.Collections.Concurrent;

namespace Tests.Database.Load;

/// <summary>
/// What the servers acknowledged to the bots of a run, to check the world against afterwards: the mails
/// paid, the boss damage taken, the chat messages stored (and which of them a listener heard), and anything
/// an answer said that must never be (a boss below 0 HP, one mail paid twice).
/// </summary>
internal sealed class LoadLedger
{
    int paidMails;
    long bossDamage;
    int doublePaid;
    int bossBelowZero;

    public int PaidMails => Volatile.Read(ref paidMails);

    public long BossDamage => Interlocked.Read(ref bossDamage);

    public int DoublePaid => Volatile.Read(ref doublePaid);

    public int BossBelowZero => Volatile.Read(ref bossBelowZero);

    /// <summary>The keys of the chat messages the server acknowledged, and the channel of each.</summary>
    public ConcurrentDictionary<string, string> Sent { get; } = new(StringComparer.Ordinal);

    /// <summary>The keys the channels' listeners heard added.</summary>
    public ConcurrentDictionary<string, bool> Heard { get; } = new(StringComparer.Ordinal);

    public void Paid() => Interlocked.Increment(ref paidMails);

    public void PaidTwice() => Interlocked.Increment(ref doublePaid);

    public void Damaged(long damage, long hpLeft, int barsLeft)
    {
        Interlocked.Add(ref bossDamage, damage);
        if (hpLeft < 0 || barsLeft < 0) Interlocked.Increment(ref bossBelowZero);
    }
}
