namespace Game.chat.guards;

/// <summary>
/// One sender's spam counters: the wait after a refusal, and a window in which a few sends pass. A send
/// within <see cref="ChatGuards.WaitSeconds"/> of the last refusal is refused with the seconds left. Otherwise
/// the first send opens a window; the next ones within it are counted, and the one after
/// <see cref="ChatGuards.SpamWindowSends"/> is refused and starts the wait. The send that finds the window
/// expired passes and closes it (without clearing the count); the next one opens a new window. Times are
/// seconds of one steady clock (the game's real time since start, or the server's clock).
/// </summary>
public sealed class ChatSpamGuard(double windowSeconds = ChatGuards.SpamWindowSeconds)
{
    public bool spamWordDetectStart;
    public double spamWordTimeout;
    public int sendCount;
    public double banTimeout = -ChatGuards.WaitSeconds;

    /// <summary>When the guard last counted or refused a send.</summary>
    public double LastUsed { get; private set; } = double.NegativeInfinity;

    /// <summary>Counts a send at <paramref name="now"/>: null when it may go, or the refusal's text.</summary>
    public string? Count(double now)
    {
        LastUsed = now;
        if (now - banTimeout < ChatGuards.WaitSeconds) return ChatGuards.WaitText(banTimeout + ChatGuards.WaitSeconds - now);
        if (spamWordDetectStart && now - spamWordTimeout <= windowSeconds)
        {
            if (sendCount >= ChatGuards.SpamWindowSends)
            {
                banTimeout = now;
                return ChatGuards.SpamText;
            }
        }
        else if (spamWordDetectStart) spamWordDetectStart = false;
        else
        {
            spamWordDetectStart = true;
            spamWordTimeout = now;
            sendCount = 0;
        }
        sendCount++;
        return null;
    }
}
