namespace Platform.Cloud.Database;

/// <summary>
/// The threads that work out the network listeners' views and send them, with the answers to the writes they
/// follow. They are the engine's own, not the shared pool's: a committed write reaches its listeners without
/// queueing behind other clients' requests, which the pool runs (and which may wait there for the engine's
/// lock). Groups are served in the order they became due; one group is served by one thread at a time.
/// </summary>
internal sealed class DeliveryThreads
{
    readonly object gate = new();
    readonly Queue<ListenerGroup> due = new();
    readonly int count;
    int started;
    int idle;
    bool stopping;

    /// <param name="count">How many threads serve at most; they start as they are first needed.</param>
    public DeliveryThreads(int count) => this.count = Math.Max(1, count);

    /// <summary>A few threads: a delivery is short, more serve only to ride out one that the system holds back.</summary>
    public static int DefaultCount => Math.Clamp(Environment.ProcessorCount / 4, 2, 4);

    /// <summary>Serves the group (its <see cref="ListenerGroup.Drain"/>) on one of the threads.</summary>
    public void Queue(ListenerGroup group)
    {
        lock (gate)
        {
            if (stopping)
            {
                // The engine is closed: what is left still goes out, from the pool.
                ThreadPool.UnsafeQueueUserWorkItem(static g => g.Drain(), group, preferLocal: false);
                return;
            }
            due.Enqueue(group);
            if (idle > 0) Monitor.Pulse(gate);
            else if (started < count)
            {
                started++;
                new Thread(Serve) { IsBackground = true, Name = "Database deliveries" }.Start();
            }
        }
    }

    /// <summary>Lets the threads end once what is queued is served; what comes later is served from the pool.</summary>
    public void Stop()
    {
        lock (gate)
        {
            stopping = true;
            Monitor.PulseAll(gate);
        }
    }

    void Serve()
    {
        while (true)
        {
            ListenerGroup group;
            lock (gate)
            {
                while (due.Count == 0)
                {
                    if (stopping) return;
                    idle++;
                    Monitor.Wait(gate);
                    idle--;
                }
                group = due.Dequeue();
            }
            group.Drain();
        }
    }
}
