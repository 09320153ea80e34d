namespace Platform.Cloud.Server;

/// <summary>
/// The failed sign-ins counted for one address or account: how many came since it last started again, when
/// the next one may be checked (Unix milliseconds on the sign-in clock) and when the last one came.
/// </summary>
internal readonly record struct SignInCount(int Attempts, long NextStartMs, long LastMs);
