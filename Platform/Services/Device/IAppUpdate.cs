namespace Platform.Services.Device;

/// <summary>The store's in-app update: is a newer version published, and install it now.</summary>
public interface IAppUpdate
{
    Task<AppUpdateAvailability> RequestAvailabilityAsync(CancellationToken cancel = default);

    /// <summary>Starts an immediate update; faults when none is available.</summary>
    Task StartImmediateUpdateAsync(CancellationToken cancel = default);
}
