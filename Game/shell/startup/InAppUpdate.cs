using System.Collections;
using Platform.Engine;
using Platform.Services;
using Platform.Services.Device;
using Platform.UI.Widgets;

namespace Game.shell.startup;

/// <summary>
/// Asks the store whether a newer build of the app is published and, when one is, starts the store's
/// immediate update. Every step is written to the status line.
/// </summary>
public class InAppUpdate : Behaviour
{
    public Text inAppStatus = null!;
    public IAppUpdate? appUpdateManager;

    protected override void OnStart()
    {
        inAppStatus.Content = "VYR";
        appUpdateManager = ServiceRegistry.AppUpdate;
        StartRoutine(CheckForUpdate());
    }

    IEnumerator CheckForUpdate()
    {
        if (appUpdateManager == null)
        {
            inAppStatus.Content = "appUpdateManager : null";
            yield break;
        }
        inAppStatus.Content = "Check For Update : " + appUpdateManager;
        var request = appUpdateManager.RequestAvailabilityAsync();
        inAppStatus.Content = "Check For Update [2] " + (request.IsCompleted ? "False" : "True");
        yield return Wait.For(request);
        inAppStatus.Content = "Check Update Complete";
        if (!request.IsCompletedSuccessfully) yield break;
        if (request.Result != AppUpdateAvailability.Available)
        {
            inAppStatus.Content = "No Update Available";
            yield break;
        }
        inAppStatus.Content = request.Result.ToString();
        var update = appUpdateManager.StartImmediateUpdateAsync();
        inAppStatus.Content = "Starting Update";
        yield return Wait.For(update);
    }
}
