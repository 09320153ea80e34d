namespace Platform.Cloud.Auth;

/// <summary>
/// What the Google sign-in is asked for: the web client id of the game's cloud project (the audience of the
/// id token), whether an id token and a server auth code are wanted, and whether the games sign-in is used.
/// </summary>
public sealed record GoogleSignInConfiguration(string WebClientId, bool RequestIdToken, bool RequestAuthCode = false, bool UseGameSignIn = false);
