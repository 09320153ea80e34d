using Platform.Cloud;
using Platform.Cloud.Auth;

namespace Tests.Services;

/// <summary>A sign-in service that is whoever the test says; its database token is a real one for that uid.</summary>
public sealed class ScriptedSignIn(string? uid) : ISignInService
{
    public string? Uid { get; set; } = uid;

    public SignInUser? CurrentUser => Uid == null ? null : new SignInUser(Uid, Uid + "@example.com", Uid, SignInProviders.Password);

    public string? DatabaseToken => Uid == null ? null : AuthToken.Issue(Uid);

    public event Action? StateChanged { add { } remove { } }

    public void SignOut() => Uid = null;

    public Task<SignInUser> CreateUserWithEmailAsync(string email, string password, CancellationToken cancel = default) => throw new NotSupportedException();

    public Task<SignInUser> SignInWithEmailAsync(string email, string password, CancellationToken cancel = default) => throw new NotSupportedException();

    public Task<SignInUser> SignInWithCredentialAsync(ProviderCredential credential, CancellationToken cancel = default) => throw new NotSupportedException();
}
