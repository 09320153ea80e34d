namespace Platform.UI.Events;

/// <summary>An event that carries the new value (a toggle's state, a slider's value, a field's text).</summary>
public sealed class UiValueEvent<T> : UiListeners<Action<T>>
{
    public void Invoke(T value)
    {
        // Most controls' values change with nobody listening (an HP bar over every unit, every hit).
        if (ListenerCount > 0) Run(l => l(value));
    }
}
