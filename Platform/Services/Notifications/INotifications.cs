namespace Platform.Services.Notifications;

/// <summary>
/// Local notifications. When one falls due, <see cref="Toast"/> is raised on the main thread and the window
/// layer shows it as a toast.
/// </summary>
public interface INotifications
{
    IReadOnlyList<LocalNotification> Pending { get; }

    event Action<LocalNotification>? Toast;

    /// <summary>Gets ready, cancelling whatever an earlier run left pending.</summary>
    void Initialise();

    int Schedule(string title, string text, double delaySeconds, string data = "");

    void CancelAll();
}
