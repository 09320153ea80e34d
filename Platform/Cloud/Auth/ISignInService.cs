namespace Platform.Cloud.Auth;

/// <summary>
/// The sign-in service. Each sign-in task completes as success (the user, already current), faulted with a
/// <see cref="SignInException"/>, or cancelled; it may complete on a worker thread. <see cref="StateChanged"/>
/// is raised on the main thread whenever the current user changes.
/// </summary>
public interface ISignInService
{
    SignInUser? CurrentUser { get; }

    /// <summary>The current user's uid, or null when nobody is signed in.</summary>
    string? Uid { get; }

    /// <summary>The token the database client sends for the current user. Never log or show it.</summary>
    string? DatabaseToken { get; }

    event Action? StateChanged;

    void SignOut();

    /// <summary>Makes an e-mail account and signs it in.</summary>
    Task<SignInUser> CreateUserWithEmailAsync(string email, string password, CancellationToken cancel = default);

    Task<SignInUser> SignInWithEmailAsync(string email, string password, CancellationToken cancel = default);

    /// <summary>Signs in with a platform account's credential, making the game account on first use.</summary>
    Task<SignInUser> SignInWithCredentialAsync(ProviderCredential credential, CancellationToken cancel = default);
}
