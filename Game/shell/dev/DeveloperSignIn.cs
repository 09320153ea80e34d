using Platform.Cloud.Auth;
using Platform.Cloud.Database;

namespace Game.shell.dev;

/// <summary>
/// The developer scenes' sign-in: the developer is signed in to the sandbox database from the start, so the
/// features that ask who is playing (the profile's ID line and copy button, the picture upload, the server's
/// operations) see the developer's uid and the sandbox connection's token. It signs nobody else in.
/// </summary>
public sealed class DeveloperSignIn(string uid, DatabaseClient database) : ISignInService
{
    public const string RefusedText = "The developer scenes sign in only the developer.";

    public SignInUser? CurrentUser { get; private set; } = new(uid, "", "Developer", "developer");

    public string? Uid => CurrentUser?.UserId;

    public string? DatabaseToken => CurrentUser == null ? null : database.TokenSource?.Invoke();

    public event Action? StateChanged;

    public void SignOut()
    {
        CurrentUser = null;
        StateChanged?.Invoke();
    }

    public Task<SignInUser> CreateUserWithEmailAsync(string email, string password, CancellationToken cancel = default) => Refused();

    public Task<SignInUser> SignInWithEmailAsync(string email, string password, CancellationToken cancel = default) => Refused();

    public Task<SignInUser> SignInWithCredentialAsync(ProviderCredential credential, CancellationToken cancel = default) => Refused();

    static Task<SignInUser> Refused() => Task.FromException<SignInUser>(new SignInException(RefusedText));
}
