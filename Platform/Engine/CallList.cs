namespace Platform.Engine;

/// <summary>
/// The behaviours that get one per-frame call, sorted by run order then start order. The list never changes
/// shape while it is walked: additions wait in a pending list until the next frame, removals only mark the
/// entry paused and are swept out when enough have piled up.
/// </summary>
internal sealed class CallList(Func<Behaviour, int> getState, Action<Behaviour, int> setState)
{
    readonly List<Behaviour> items = [];
    readonly List<Behaviour> pending = [];
    int paused;

    public int Count => items.Count;

    public Behaviour this[int index] => items[index];

    public bool IsRunning(Behaviour b) => getState(b) == 1;

    public void Join(Behaviour b)
    {
        switch (getState(b))
        {
            case 0:
                setState(b, 1);
                pending.Add(b);
                break;
            case 2:
                setState(b, 1);
                paused--;
                break;
        }
    }

    public void Leave(Behaviour b)
    {
        if (getState(b) != 1) return;
        setState(b, 2);
        paused++;
    }

    /// <summary>Moves the pending behaviours into place and sweeps out paused ones.</summary>
    public void Settle()
    {
        foreach (var b in pending)
        {
            if (getState(b) != 1)
            {
                // Left again before it ever ran.
                if (getState(b) == 2) { setState(b, 0); paused--; }
                continue;
            }
            Insert(b);
        }
        pending.Clear();
        if (paused > 0 && (paused > 64 || paused * 4 > items.Count))
        {
            items.RemoveAll(b =>
            {
                if (getState(b) != 2) return false;
                setState(b, 0);
                return true;
            });
            paused = 0;
        }
    }

    void Insert(Behaviour b)
    {
        var order = BehaviourTypeInfo.Of(b.GetType()).Order;
        if (items.Count == 0 || Compare(items[^1], order, b.startSerial) <= 0)
        {
            items.Add(b);
            return;
        }
        int lo = 0, hi = items.Count;
        while (lo < hi)
        {
            var mid = (lo + hi) / 2;
            if (Compare(items[mid], order, b.startSerial) <= 0) lo = mid + 1;
            else hi = mid;
        }
        items.Insert(lo, b);
    }

    static int Compare(Behaviour existing, int order, long serial)
    {
        var o = BehaviourTypeInfo.Of(existing.GetType()).Order;
        return o != order ? o.CompareTo(order) : existing.startSerial.CompareTo(serial);
    }
}
