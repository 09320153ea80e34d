using Platform.Core;

namespace Platform.Engine;

/// <summary>
/// The behaviours that get one per-frame call, sorted by run order then start order. The list never changes
/// shape while it is walked: additions wait in a pending list until the next frame, removals only mark the
/// entry paused and are swept out when enough have piled up. Which call it is (<typeparamref name="TCall"/>)
/// is a type, so that the walk reads each behaviour's state and calls it directly, without a delegate a
/// behaviour: at thousands of behaviours a frame the walk is mostly these two steps.
/// </summary>
internal sealed class CallList<TCall> where TCall : struct, ICallKind
{
    const int NotListed = 0, Running = 1, Paused = 2;

    readonly List<Behaviour> pending = [];
    Behaviour[] items = new Behaviour[16];
    int count;
    int paused;

    public int Count => count;

    public Behaviour this[int index] => items[index];

    public bool IsRunning(Behaviour b) => TCall.State(b) == Running;

    public void Join(Behaviour b)
    {
        ref var state = ref TCall.State(b);
        switch (state)
        {
            case NotListed:
                state = Running;
                pending.Add(b);
                break;
            case Paused:
                state = Running;
                paused--;
                break;
        }
    }

    public void Leave(Behaviour b)
    {
        ref var state = ref TCall.State(b);
        if (state != Running) return;
        state = Paused;
        paused++;
    }

    /// <summary>Calls every running behaviour in order; one that throws is logged and the walk goes on
    /// with the next.</summary>
    public void CallAll()
    {
        var list = items;
        var n = count;
        var i = 0;
        while (i < n)
        {
            // The guarded region is the whole walk, entered again after a failure, rather than one per call.
            try
            {
                for (; i < n; i++)
                {
                    var b = list[i];
                    if (TCall.State(b) == Running) TCall.Call(b);
                }
            }
            catch (Exception e)
            {
                Log.Error($"{list[i]}.{TCall.Name} failed: {e}");
                i++;
            }
        }
    }

    /// <summary>Moves the pending behaviours into place and sweeps out paused ones.</summary>
    public void Settle()
    {
        foreach (var b in pending)
        {
            ref var state = ref TCall.State(b);
            if (state != Running)
            {
                // Left again before it ever ran.
                if (state == Paused) { state = NotListed; paused--; }
                continue;
            }
            Insert(b);
        }
        pending.Clear();
        if (paused > 0 && (paused > 64 || paused * 4 > count)) Sweep();
    }

    void Sweep()
    {
        var kept = 0;
        for (var i = 0; i < count; i++)
        {
            var b = items[i];
            ref var state = ref TCall.State(b);
            if (state == Paused)
            {
                state = NotListed;
                continue;
            }
            items[kept++] = b;
        }
        Array.Clear(items, kept, count - kept);
        count = kept;
        paused = 0;
    }

    void Insert(Behaviour b)
    {
        if (count == items.Length) Array.Resize(ref items, items.Length * 2);
        var order = BehaviourTypeInfo.Of(b.GetType()).Order;
        if (count == 0 || Compare(items[count - 1], order, b.startSerial) <= 0)
        {
            items[count++] = b;
            return;
        }
        int lo = 0, hi = count;
        while (lo < hi)
        {
            var mid = (lo + hi) / 2;
            if (Compare(items[mid], order, b.startSerial) <= 0) lo = mid + 1;
            else hi = mid;
        }
        Array.Copy(items, lo, items, lo + 1, count - lo);
        items[lo] = b;
        count++;
    }

    static int Compare(Behaviour existing, int order, long serial)
    {
        var o = BehaviourTypeInfo.Of(existing.GetType()).Order;
        return o != order ? o.CompareTo(order) : existing.startSerial.CompareTo(serial);
    }
}
