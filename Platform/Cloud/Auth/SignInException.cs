namespace Platform.Cloud.Auth;

/// <summary>
/// A refused or failed sign-in. Its message is the sign-in service's, for the player (<see cref="SignInMessages"/>):
/// it never tells whether an address has an account; the details go to the log only.
/// </summary>
public sealed class SignInException(string message) : Exception(message);
