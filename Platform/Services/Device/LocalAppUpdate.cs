using Platform.Core;

namespace Platform.Services.Device;

/// <summary>
/// The in-app update stand-in: a desktop build updates by being rebuilt, so it reports "not available"
/// unless a test scripts <see cref="Availability"/>. Starting an available update marks it in progress.
/// </summary>
public sealed class LocalAppUpdate : IAppUpdate
{
    public AppUpdateAvailability Availability { get; set; } = AppUpdateAvailability.NotAvailable;

    public Task<AppUpdateAvailability> RequestAvailabilityAsync(CancellationToken cancel = default) =>
        cancel.IsCancellationRequested ? Task.FromCanceled<AppUpdateAvailability>(cancel) : Task.FromResult(Availability);

    public Task StartImmediateUpdateAsync(CancellationToken cancel = default)
    {
        if (cancel.IsCancellationRequested) return Task.FromCanceled(cancel);
        if (Availability != AppUpdateAvailability.Available) return Task.FromException(new InvalidOperationException("No update is available."));
        Availability = AppUpdateAvailability.InProgress;
        Log.Info("The in-app update started.");
        return Task.CompletedTask;
    }
}
