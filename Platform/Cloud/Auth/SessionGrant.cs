namespace Platform.Cloud.Auth;

/// <summary>
/// What the sign-in service answers to a sign-in: the account, the session (which only the signing-in game
/// keeps, to refresh its token and to end the session) and a short-lived token for the database, good for
/// <see cref="TokenSeconds"/> from now (counted on the game's own clock, which need not agree with the server's).
/// </summary>
public sealed record SessionGrant(string Uid, string Email, string DisplayName, string Provider, string Session, string Token, long TokenSeconds)
{
    public SignInUser ToUser() => new(Uid, Email, DisplayName, Provider);
}
