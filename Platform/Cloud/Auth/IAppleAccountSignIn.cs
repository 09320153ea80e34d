namespace Platform.Cloud.Auth;

/// <summary>The Apple account sign-in, which can also tell whether an earlier sign-in is still allowed.</summary>
public interface IAppleAccountSignIn : IPlatformAccountSignIn
{
    Task<AppleCredentialState> GetCredentialStateAsync(string appleUserId, CancellationToken cancel = default);
}
