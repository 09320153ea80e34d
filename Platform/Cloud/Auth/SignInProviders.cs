namespace Platform.Cloud.Auth;

/// <summary>Provider ids of the ways to sign in; a user's <see cref="SignInUser.ProviderId"/> is one of them.</summary>
public static class SignInProviders
{
    public const string Password = "password";
    public const string Google = "google.com";
    public const string Facebook = "facebook.com";
    public const string Apple = "apple.com";
}
