namespace Platform.Cloud.Database;

/// <summary>
/// The writes that the server's connections bring to the engine, applied one after another by whichever
/// reading thread finds none being applied, while the others go back to reading their sockets. Clients that
/// each wait for their write send their next ones together, the moment a commit is answered: each on a pool
/// thread of its own, they would queue for the engine's lock, block the pool's threads and hand the lock on
/// one sleeping thread at a time, with the store's writer in the same line to settle its commit. Here one
/// thread applies them all while the lock stays warm, and the writer waits for one write at most.
/// </summary>
internal sealed class EngineTurns
{
    /// <summary>At most this many requests are applied in one thread's turn; the pool takes over what is left.</summary>
    const int MaxInOneTurn = 256;

    readonly object gate = new();
    readonly Queue<(ServerConnection Connection, Action Work)> due = new();
    bool applying;

    /// <summary>Applies the work in its turn: now, on the caller's thread, when nothing else is being applied.</summary>
    public void Run(ServerConnection connection, Action work)
    {
        lock (gate)
        {
            due.Enqueue((connection, work));
            if (applying) return;
            applying = true;
        }
        Apply();
    }

    void Apply()
    {
        for (var n = 0; ; n++)
        {
            (ServerConnection Connection, Action Work) next;
            lock (gate)
            {
                if (due.Count == 0)
                {
                    applying = false;
                    return;
                }
                if (n == MaxInOneTurn)
                {
                    // This thread's own connection has waited long enough: another thread goes on.
                    ThreadPool.UnsafeQueueUserWorkItem(static t => t.Apply(), this, preferLocal: false);
                    return;
                }
                next = due.Dequeue();
            }
            next.Connection.InTurn(next.Work);
        }
    }
}
