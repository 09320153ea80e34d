using Platform.Core;

namespace Platform.UI.Events;

/// <summary>The listener list behind a control's events. Listeners run in the order they were added; one
/// that throws is logged and the others still run; a listener may add or remove listeners while it runs.</summary>
public abstract class UiListeners<TListener> where TListener : Delegate
{
    readonly List<TListener> listeners = [];

    public int ListenerCount => listeners.Count;

    public void AddListener(TListener listener) => listeners.Add(listener);

    public void RemoveListener(TListener listener) => listeners.Remove(listener);

    public void RemoveAllListeners() => listeners.Clear();

    protected void Run(Action<TListener> call)
    {
        foreach (var l in listeners.ToArray())
        {
            try { call(l); }
            catch (Exception e) { Log.Error($"A UI listener failed: {e}"); }
        }
    }
}
