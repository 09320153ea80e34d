namespace Platform.UI.Events;

/// <summary>An event without a value (a button's click).</summary>
public sealed class UiEvent : UiListeners<Action>
{
    public void Invoke() => Run(l => l());
}
