namespace Platform.Cloud.Auth;

/// <summary>
/// One game account as kept in the account file. E-mail accounts carry a password hash; platform accounts
/// carry the provider's account id instead.
/// </summary>
public sealed record AccountRecord(
    string Uid,
    string Email,
    string DisplayName,
    string ProviderId,
    string? ProviderAccountId,
    PasswordHash? Password)
{
    public SignInUser ToUser() => new(Uid, Email, DisplayName, ProviderId);
}
