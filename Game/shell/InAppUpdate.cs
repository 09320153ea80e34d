using System.Collections;
using Platform.Engine;
using Platform.Services;
using Platform.Services.Device;

namespace Game.shell;

/// <summary>
/// Asks the store whether a newer build of the app is published and, when one is, starts the store's
/// immediate update. Every step is written to the status line.
/// </summary>
public class InAppUpdate : Behaviour
{
    public string inAppStatus = "";
    public IAppUpdate? appUpdateManager;

    protected override void OnStart()
    {
        inAppStatus = "VYR";
        appUpdateManager = ServiceRegistry.AppUpdate;
        StartRoutine(CheckForUpdate());
    }

    IEnumerator CheckForUpdate()
    {
        if (appUpdateManager == null)
        {
            inAppStatus = "appUpdateManager : null";
            yield break;
        }
        inAppStatus = "Check For Update : " + appUpdateManager;
        var request = appUpdateManager.RequestAvailabilityAsync();
        inAppStatus = "Check For Update [2] " + (request.IsCompleted ? "False" : "True");
        yield return Wait.For(request);
        inAppStatus = "Check Update Complete";
        if (!request.IsCompletedSuccessfully) yield break;
        if (request.Result != AppUpdateAvailability.Available)
        {
            inAppStatus = "No Update Available";
            yield break;
        }
        inAppStatus = request.Result.ToString();
        var update = appUpdateManager.StartImmediateUpdateAsync();
        inAppStatus = "Starting Update";
        yield return Wait.For(update);
    }
}
