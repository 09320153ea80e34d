using System.Text.Json;
using Platform.Services.Analytics;
using Platform.Services.Notifications;

namespace Tests.Services;

public class DeviceServiceTests
{
    [Fact]
    public void AnalyticsWritesOneJsonLinePerEventAndLeavesOutBadParameters()
    {
        using var scope = new ServiceTestScope();
        var analytics = new EventLogAnalytics();
        // The bad key and the value of an unsupported type are dropped one by one; the event
        // itself is still written with what remains.
        analytics.LogEvent("purchase", new Dictionary<string, object> { [IAnalytics.Value] = 300, ["bad key!"] = 1, ["item"] = new object() });
        analytics.LogEvent("level_up");
        // A name with a space is refused whole, hence two lines for three calls.
        analytics.LogEvent("drop table");

        var lines = File.ReadAllLines(analytics.FilePath);
        Assert.Equal(2, lines.Length);
        using var first = JsonDocument.Parse(lines[0]);
        Assert.Equal("purchase", first.RootElement.GetProperty("name").GetString());
        Assert.Equal("{\"value\":300}", first.RootElement.GetProperty("parameters").GetRawText());
        Assert.Equal(3, scope.LogLines.Count);
    }

    [Fact]
    public void DueNotificationsToastOnTheMainThreadAndInitialiseCancelsTheRest()
    {
        using var scope = new ServiceTestScope();
        using var notifications = new LocalNotifications();
        var toasts = new List<LocalNotification>();
        notifications.Toast += toasts.Add;
        // An hour away, so it can leave the pending list only by being cancelled. The single entry
        // found after Initialise is therefore the later one.
        notifications.Schedule("Energy full", "Come back and fight", 3600, "game-notification");
        notifications.Initialise();
        notifications.Schedule("Boss", "The world boss is up", 0.01, "game-notification");
        Assert.Single(notifications.Pending);

        ServiceTestScope.PumpUntil(() => toasts.Count == 1);
        Assert.Equal(("Boss", "game-notification"), (toasts[0].Title, toasts[0].Data));
        Assert.Empty(notifications.Pending);
    }
}
