namespace Platform.Cloud.Auth;

/// <summary>How a Facebook login ended: with an access token, backed out of, or with an error.</summary>
public sealed record FacebookLoginResult(string? AccessToken, bool Cancelled, string? Error)
{
    public static FacebookLoginResult LoggedIn(string accessToken) => new(accessToken, false, null);
}
