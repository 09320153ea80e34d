using Platform.Cloud.Auth;

namespace Platform.Services;

/// <summary>
/// How the game reaches the current instance of each service. Each is made on first use from its embedded
/// default; tests put scripted ones in its place and call <see cref="Reset"/> when done.
/// </summary>
public static class ServiceRegistry
{
    static ISignInService? signIn;
    static IPlatformAccountSignIn? google;
    static IPlatformAccountSignIn? facebook;
    static IAppleAccountSignIn? apple;

    public static ISignInService SignIn { get => signIn ??= new LocalSignInService(); set => signIn = value; }
    public static IPlatformAccountSignIn GoogleAccount { get => google ??= new PlatformAccountStandIn(SignInProviders.Google); set => google = value; }
    public static IPlatformAccountSignIn FacebookAccount { get => facebook ??= new PlatformAccountStandIn(SignInProviders.Facebook); set => facebook = value; }
    public static IAppleAccountSignIn AppleAccount { get => apple ??= new AppleAccountStandIn(); set => apple = value; }

    /// <summary>Drops every instance (stopping those that run servers or timers); the next use makes defaults again.</summary>
    public static void Reset()
    {
        object?[] all = [signIn, google, facebook, apple];
        foreach (var service in all) (service as IDisposable)?.Dispose();
        signIn = null;
        google = null;
        facebook = null;
        apple = null;
    }
}
