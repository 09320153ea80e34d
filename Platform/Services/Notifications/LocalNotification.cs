namespace Platform.Services.Notifications;

/// <summary>A scheduled notification; <see cref="Data"/> is the game's own text, handed back when it is shown.</summary>
public sealed record LocalNotification(int Id, string Title, string Text, string Data, DateTimeOffset Due);
