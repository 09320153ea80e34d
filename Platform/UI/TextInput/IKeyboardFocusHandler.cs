namespace Platform.UI.TextInput;

/// <summary>An object that takes the keyboard when pressed (input fields). While it has the focus the event
/// system calls <see cref="OnFocusedUpdate"/> once a frame; pressing anything else takes the focus away.</summary>
public interface IKeyboardFocusHandler
{
    void OnFocusGained();
    void OnFocusLost();
    void OnFocusedUpdate();
}
