namespace Platform.Cloud.Auth;

/// <summary>
/// The Google account stand-in. Like the real sign-in it refuses to start without a configuration that names
/// the game's web client and asks for an id token, which is what the game hands to the sign-in service.
/// </summary>
public sealed class GoogleAccountStandIn(Func<Platform.Cloud.Database.DatabaseClient>? database = null)
    : PlatformAccountStandIn(SignInProviders.Google, database), IGoogleAccountSignIn
{
    public GoogleSignInConfiguration? Configuration { get; set; }

    public override Task<PlatformAccount> SignInAsync(string? nonceHash = null, CancellationToken cancel = default) =>
        Configuration is { WebClientId.Length: > 0, RequestIdToken: true }
            ? base.SignInAsync(nonceHash, cancel)
            : Task.FromException<PlatformAccount>(new InvalidOperationException(
                "The Google sign-in needs a configuration with the game's web client id that asks for an id token."));
}
