using Platform.Cloud.Auth;
using Platform.Cloud.Database;

namespace Tests.Services;

/// <summary>
/// A sign-in service that is whoever the test says. With <see cref="Database"/> set (an in-process database),
/// its database token is a real one that database issued for that uid, one session per uid.
/// </summary>
public sealed class ScriptedSignIn(string? uid, DatabaseClient? database = null) : ISignInService
{
    readonly Dictionary<string, string> tokens = [];

    public string? Uid { get; set; } = uid;

    public DatabaseClient? Database { get; set; } = database;

    public SignInUser? CurrentUser => Uid == null ? null : new SignInUser(Uid, Uid + "@example.com", Uid, SignInProviders.Password);

    public string? DatabaseToken
    {
        get
        {
            if (Uid == null || Database == null) return null;
            lock (tokens)
            {
                if (!tokens.TryGetValue(Uid, out var token)) tokens[Uid] = token = Database.TestToken(Uid);
                return token;
            }
        }
    }

    public event Action? StateChanged { add { } remove { } }

    public void SignOut() => Uid = null;

    public Task<SignInUser> CreateUserWithEmailAsync(string email, string password, CancellationToken cancel = default) => throw new NotSupportedException();

    public Task<SignInUser> SignInWithEmailAsync(string email, string password, CancellationToken cancel = default) => throw new NotSupportedException();

    public Task<SignInUser> SignInWithCredentialAsync(ProviderCredential credential, CancellationToken cancel = default) => throw new NotSupportedException();
}
