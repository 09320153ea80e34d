namespace Platform.Cloud.Auth;

/// <summary>The Google account sign-in, which signs in only once it has been given its configuration.</summary>
public interface IGoogleAccountSignIn : IPlatformAccountSignIn
{
    GoogleSignInConfiguration? Configuration { get; set; }
}
