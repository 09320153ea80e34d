namespace Platform.Cloud.Database;

/// <summary>
/// Which of a game's database servers it tries next. It begins at one picked at random, so that the players of
/// a world spread over its processes (any of them serves any player); it stays with a server while that one
/// serves, and when it fails (cannot be reached, or its connection is lost) it moves to the next one in the
/// list's order, round and round. Once every server has failed in a row, the caller waits a moment before the
/// next round, as it waits before trying a single server again.
/// </summary>
internal sealed class AddressRotation
{
    readonly IReadOnlyList<ServerAddress> addresses;
    int current;

    public AddressRotation(IReadOnlyList<ServerAddress> addresses, int start)
    {
        if (addresses.Count == 0) throw new ArgumentException("A game needs at least one database server address.", nameof(addresses));
        this.addresses = addresses;
        current = (start % addresses.Count + addresses.Count) % addresses.Count;
    }

    /// <summary>The servers in the order given, beginning with a random one.</summary>
    public static AddressRotation Random(IReadOnlyList<ServerAddress> addresses) => new(addresses, System.Random.Shared.Next(addresses.Count));

    public ServerAddress Current => addresses[current];

    /// <summary>Where <see cref="Current"/> stands in the list (what is said of each server goes by it).</summary>
    public int Index => current;

    public int Count => addresses.Count;

    /// <summary>Servers that failed one after another since a connection last stood (the same one again counts again).</summary>
    public int FailedInARow { get; private set; }

    /// <summary>True when the last failure made every server fail once in a row: nobody can be reached now.</summary>
    public bool EveryServerFailed => FailedInARow == addresses.Count;

    /// <summary>A connection to <see cref="Current"/> stands.</summary>
    public void Connected() => FailedInARow = 0;

    /// <summary>
    /// <see cref="Current"/> could not be reached, or its connection was lost: the next one is current. True
    /// when that closes a round in which every server failed, and the caller waits before going on.
    /// </summary>
    public bool Failed()
    {
        FailedInARow++;
        current = (current + 1) % addresses.Count;
        return FailedInARow % addresses.Count == 0;
    }
}
