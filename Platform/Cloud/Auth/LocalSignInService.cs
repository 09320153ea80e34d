/*
 * Signs players in against an account book on this machine and remembers who is signed in. The
 * sign-in methods each pass Run a function that finds or makes an account record; Run carries it
 * out on a worker thread and hands the record to Become, which issues the token, saves it and sets
 * the current user. The constructor reaches Become through Restore. User and token change only
 * under gate, and StateChanged is posted after the lock is released.
 */
using System.Security.Cryptography;
using System.Text.Json;
using Platform.Core;
using Platform.Services;

namespace Platform.Cloud.Auth;

/// <summary>
/// The embedded sign-in service. Accounts live in an <see cref="AccountBook"/>; the last signed-in user is
/// kept as a database token in "auth/session.json" (owner-only), so a restart signs the player in again as
/// a cloud sign-in would. Password work runs on a worker thread because the hashes are slow on purpose.
/// </summary>
public sealed class LocalSignInService : ISignInService
{
    /// <summary>
    /// The length limits count UTF-16 units and apply only when an account is created; sign-in just
    /// checks the hash.
    /// </summary>
    const int MinPasswordLength = 6;
    const int MaxPasswordLength = 128;
    const int MaxEmailLength = 254;
    const string UidAlphabet = "0123456789ABCDEFGHIJKLMNOPQRSTUVWXYZabcdefghijklmnopqrstuvwxyz";

    readonly object gate = new();
    readonly AccountBook accounts = new();
    readonly string sessionPath = DataPaths.Combine("auth", "session.json");
    SignInUser? current;
    string? databaseToken;

    public LocalSignInService() => Restore();

    public SignInUser? CurrentUser
    {
        get { lock (gate) return current; }
    }

    public string? Uid => CurrentUser?.UserId;

    public string? DatabaseToken
    {
        get { lock (gate) return databaseToken; }
    }

    public event Action? StateChanged;

    /// <summary>
    /// Does nothing, and raises no event, when nobody is signed in. The session file is deleted
    /// inside the lock, so a sign-in on another thread cannot save its session between the clearing
    /// and the delete.
    /// </summary>
    public void SignOut()
    {
        lock (gate)
        {
            if (current == null) return;
            Log.Info("Signed out " + current.UserId + ".");
            current = null;
            databaseToken = null;
            File.Delete(sessionPath);
        }
        Announce();
    }

    public Task<SignInUser> CreateUserWithEmailAsync(string email, string password, CancellationToken cancel = default) =>
        Run("Account creation", cancel, () =>
        {
            var address = NormaliseEmail(email) ?? throw new Refusal("the e-mail address is not valid");
            if (password.Length < MinPasswordLength || password.Length > MaxPasswordLength)
                throw new Refusal($"the password must have {MinPasswordLength} to {MaxPasswordLength} characters");
            var record = new AccountRecord(NewUid(), address, address[..address.IndexOf('@')], SignInProviders.Password, null, PasswordHasher.Hash(password));
            cancel.ThrowIfCancellationRequested();
            if (!accounts.TryAdd(record)) throw new Refusal("the e-mail address " + address + " is already registered");
            return record;
        });

    public Task<SignInUser> SignInWithEmailAsync(string email, string password, CancellationToken cancel = default) =>
        Run("E-mail sign-in", cancel, () =>
        {
            var address = NormaliseEmail(email) ?? throw new Refusal("the e-mail address is not valid");
            var record = accounts.FindByEmail(address);
            // An account made through a provider has no password hash, so it is refused here just
            // like an unknown address.
            if (record?.Password == null)
            {
                PasswordHasher.Waste(password);
                throw new Refusal("no account uses " + address);
            }
            if (!PasswordHasher.Matches(password, record.Password)) throw new Refusal("wrong password for " + address);
            return record;
        });

    public Task<SignInUser> SignInWithCredentialAsync(ProviderCredential credential, CancellationToken cancel = default) =>
        Run(credential.ProviderId + " sign-in", cancel, () =>
        {
            var claims = PlatformTokens.Check(credential, out var reason) ?? throw new Refusal(reason);
            // Accounts are matched on provider and subject, not on e-mail, so a changed address at
            // the provider still finds the same account.
            var existing = accounts.FindByProvider(claims.Provider, claims.Subject);
            if (existing != null) return existing;
            var record = new AccountRecord(NewUid(), claims.Email, claims.Name, claims.Provider, claims.Subject, null);
            // Two sign-ins of a new account at once: the second finds the first one's record.
            return accounts.TryAdd(record) ? record : accounts.FindByProvider(claims.Provider, claims.Subject)!;
        });

    /// <summary>
    /// Cancellation passes through both catches, and because the exception carries the token given
    /// to Task.Run, the task ends cancelled rather than faulted.
    /// </summary>
    Task<SignInUser> Run(string action, CancellationToken cancel, Func<AccountRecord> work) => Task.Run(() =>
    {
        cancel.ThrowIfCancellationRequested();
        AccountRecord record;
        try
        {
            record = work();
            cancel.ThrowIfCancellationRequested();
            Become(record);
        }
        catch (Refusal refusal)
        {
            Log.Warning(action + " refused: " + refusal.Message + ".");
            throw new SignInException();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException)
        {
            Log.Error(action + " failed: " + e.Message);
            throw new SignInException();
        }
        return record.ToUser();
    }, cancel);

    /// <summary>
    /// Restore comes here too, so a restart issues a fresh token: one saved on day 0 and restored
    /// on day 20 is replaced by one good until day 50, as AuthToken.Lifetime is 30 days.
    /// </summary>
    void Become(AccountRecord record)
    {
        var token = AuthToken.Issue(record.Uid);
        lock (gate)
        {
            // Saved first: a sign-in that cannot be kept is refused rather than half made.
            PrivateFile.Write(sessionPath, JsonSerializer.Serialize(new Dictionary<string, string> { ["token"] = token }));
            current = record.ToUser();
            databaseToken = token;
            Log.Info("Signed in as " + record.Uid + " (" + record.ProviderId + ").");
        }
        Announce();
    }

    void Restore()
    {
        string? stored = null;
        try
        {
            var text = PrivateFile.Read(sessionPath);
            if (text != null) JsonSerializer.Deserialize<Dictionary<string, string>>(text)?.TryGetValue("token", out stored);
        }
        catch (JsonException) { Log.Warning("The saved sign-in could not be read; the player signs in again."); }
        // stored is still null when the file is missing, is not valid JSON or has no token entry.
        // Verify answers null for that, as for a forged or expired token, so these cases end with
        // nobody signed in.
        var uid = AuthToken.Verify(stored);
        if (uid == null) return;
        var record = accounts.FindByUid(uid);
        if (record == null)
        {
            Log.Warning("The saved sign-in names an account that no longer exists; the player signs in again.");
            return;
        }
        Become(record);
    }

    /// <summary>
    /// StateChanged is read when the posted action runs, so the handlers subscribed at that moment
    /// are called.
    /// </summary>
    void Announce() => MainThread.Post(() => StateChanged?.Invoke());

    /// <summary>
    /// 28 characters out of 62 give about 166 random bits, which makes a clash negligible. The
    /// alphabet has no '.', which AuthToken.Issue rejects in a uid.
    /// </summary>
    static string NewUid() => RandomNumberGenerator.GetString(UidAlphabet, 28);

    /// <summary>Lower-cased, trimmed address, or null when it is not plainly an address.</summary>
    static string? NormaliseEmail(string email)
    {
        var address = email.Trim().ToLowerInvariant();
        var at = address.IndexOf('@');
        // at > 0 is tested before IndexOf('.', at), which would throw for the -1 of a missing '@'.
        // At least one character must stand between '@' and the first dot: in x@.y they are at 1
        // and 2, and 2 is not above 2, so the result is null.
        var valid = address.Length <= MaxEmailLength && at > 0 && at == address.LastIndexOf('@')
            && address.IndexOf('.', at) > at + 1 && !address.EndsWith('.')
            && !address.Any(c => char.IsWhiteSpace(c) || char.IsControl(c));
        return valid ? address : null;
    }

    /// <summary>A reason for refusing, for the log; the player only ever sees <see cref="SignInException.PlayerText"/>.</summary>
    sealed class Refusal(string reason) : Exception(reason);
}
