using System.Collections.Concurrent;
using System.Security.Cryptography;
using System.Text;
using Platform.Cloud.Auth;
using Platform.Cloud.Database;
using Platform.Core;

namespace Platform.Cloud.Server;

/// <summary>
/// The sign-in service, on the database server: e-mail accounts (one per address on this server) whose
/// passwords are checked here, the platform account stand-ins' accounts, and sessions. A sign-in opens a new
/// session and answers with its secret (kept only by the game that signed in) and a short-lived database
/// token; the game refreshes the token with the secret and ends the session by signing out. A second
/// device's sign-in opens a session of its own and leaves the first one standing (the game's own login code
/// signs the older device out). Password work is slow on purpose: it runs on workers of its own
/// (<see cref="PasswordWorkers"/>), and repeated failed sign-ins wait longer and longer (<see cref="SignInThrottle"/>).
/// Sessions and roles are read from the store and kept here as copies; when several server processes share the
/// store, each is told by the others (<see cref="SessionNews"/>) of a session that ended or a role that changed,
/// and checks its copies against the store when it may have missed such news.
/// </summary>
internal sealed class AccountService
{
    public const int MinPasswordLength = 6;
    public const int MaxPasswordLength = 128;
    const int MaxEmailLength = 254;

    /// <summary>Sessions one account keeps; a sign-in beyond them ends the oldest.</summary>
    public const int MaxSessionsPerAccount = 8;

    const string UidAlphabet = "0123456789ABCDEFGHIJKLMNOPQRSTUVWXYZabcdefghijklmnopqrstuvwxyz";

    readonly AccountStore store;
    readonly ServerKeys keys;
    readonly TimeProvider clock;
    readonly SessionTokens tokens;
    readonly TimeSpan sessionLifetime;
    readonly ConcurrentDictionary<string, SessionRow> sessions = new(StringComparer.Ordinal);
    readonly ConcurrentDictionary<string, string?> roles = new(StringComparer.Ordinal);
    readonly object sessionGate = new();

    /// <summary>Counts the news taken in, so that a copy read from the store before news of it is never kept after it.</summary>
    long newsTaken;
    readonly SignInThrottle throttle;
    readonly PasswordWorkers hashing;

    /// <param name="news">What the other processes sharing the store tell (null when none does).</param>
    public AccountService(AccountStore store, ServerKeys keys, TimeProvider clock, TimeSpan tokenLifetime, TimeSpan sessionLifetime, SignInLimits? limits = null,
        SessionNews? news = null)
    {
        this.store = store;
        this.keys = keys;
        this.clock = clock;
        limits ??= new SignInLimits();
        throttle = new SignInThrottle(clock, limits, store.Shared ? store : null);
        hashing = PasswordWorkers.For(limits);
        this.sessionLifetime = sessionLifetime;
        tokens = new SessionTokens(keys.Signing, tokenLifetime);
        store.RemoveExpiredSessions(Now);
        if (news == null) return;
        news.Ended += EndedElsewhere;
        news.Role += RoleChangedElsewhere;
        news.Missed += CheckCopies;
    }

    /// <summary>Raised with a session's id when it ends (signed out, pushed out by newer ones, expired).</summary>
    public event Action<string>? SessionEnded;

    /// <summary>Raised with a uid when its role changed.</summary>
    public event Action<string>? RoleChanged;

    long Now => clock.GetUtcNow().ToUnixTimeSeconds();

    // ---- sign-in ----

    public async Task<SessionGrant> SignUp(string email, string password)
    {
        var address = NormaliseEmail(email) ?? throw new OperationRefusal(SignInMessages.NotAnEmail);
        if (password.Length < MinPasswordLength || password.Length > MaxPasswordLength) throw new OperationRefusal(SignInMessages.PasswordLength);
        var hash = await hashing.Run(() => PasswordHasher.Hash(password)).ConfigureAwait(false);
        var account = new AccountRow(NewUid(), SignInProviders.Password, address, address, address[..address.IndexOf('@')], hash, null, Now);
        if (!store.TryAddAccount(account))
        {
            Log.Warning("Account creation refused: " + address + " is registered already.");
            throw new OperationRefusal(SignInMessages.EmailTaken);
        }
        Log.Info("Account " + account.Uid + " made for an e-mail address.");
        return Open(account);
    }

    /// <param name="from">The address the attempt came from (null in process), whose failures hold it back too.</param>
    public async Task<SessionGrant> SignIn(string email, string password, System.Net.IPAddress? from = null)
    {
        var address = NormaliseEmail(email) ?? throw new OperationRefusal(SignInMessages.NotAnEmail);
        // Every attempt counts until it succeeds, an unknown address too, so that guesses tell nothing by their wait either.
        var wait = throttle.Admit(from, address);
        if (wait > TimeSpan.Zero) await Task.Delay(wait, clock).ConfigureAwait(false);
        if (password.Length > MaxPasswordLength) throw new OperationRefusal(SignInMessages.WrongEmailOrPassword);
        var account = store.FindAccount(SignInProviders.Password, address);
        // An unknown address costs as much time as a wrong password, so the answer's speed tells nothing either.
        var matches = await hashing.Run(() => account?.Password == null ? PasswordHasher.Waste(password) : PasswordHasher.Matches(password, account.Password)).ConfigureAwait(false);
        if (account == null || !matches)
        {
            Log.Warning("E-mail sign-in refused: " + (account == null ? "no account uses " + address : "wrong password for " + address) + ".");
            throw new OperationRefusal(SignInMessages.WrongEmailOrPassword);
        }
        throttle.Succeeded(from, address);
        return Open(account);
    }

    /// <summary>Signs in with a platform account stand-in's token, making the game account on first use.</summary>
    public SessionGrant SignInWithCredential(ProviderCredential credential)
    {
        var claims = PlatformTokens.Check(keys.Signing, credential, clock.GetUtcNow(), out var reason);
        if (claims == null)
        {
            Log.Warning(Log.Escape(credential.ProviderId) + " sign-in refused: " + reason + ".");
            throw new OperationRefusal(SignInMessages.AccountNotVerified);
        }
        var account = store.FindAccount(claims.Provider, claims.Subject);
        if (account == null)
        {
            var made = new AccountRow(NewUid(), claims.Provider, claims.Subject, claims.Email, claims.Name, null, null, Now);
            // Two first sign-ins at once: the second finds the first one's account.
            account = store.TryAddAccount(made) ? made : store.FindAccount(claims.Provider, claims.Subject)!;
        }
        return Open(account);
    }

    /// <summary>A new token for a session that still stands; the session's life starts again.</summary>
    public SessionGrant Refresh(string credential)
    {
        var session = Find(credential) ?? throw new OperationRefusal(SignInMessages.SessionEnded);
        var account = store.FindAccountByUid(session.Uid);
        if (account == null)
        {
            End(session.Id);
            throw new OperationRefusal(SignInMessages.SessionEnded);
        }
        var extended = session with { Expires = Now + (long)sessionLifetime.TotalSeconds };
        store.ExtendSession(session.Id, extended.Expires);
        Keep(extended, Interlocked.Read(ref newsTaken));
        return Grant(account, credential, session.Id);
    }

    /// <summary>Ends a session: its tokens and its listeners stop at once. An unknown session changes nothing.</summary>
    public void SignOut(string credential)
    {
        if (Find(credential) is { } session) End(session.Id);
    }

    // ---- what the database asks ----

    /// <summary>Who a database token proves: a uid with its session and role, or null for anything not issued here or no longer valid.</summary>
    public DatabaseIdentity? Identify(string? token)
    {
        if (tokens.Verify(token, clock.GetUtcNow()) is not var (uid, sid, _)) return null;
        try
        {
            if (Standing(sid) is not { } session || session.Uid != uid) return null;
            return new DatabaseIdentity(uid, false, sid, RoleOf(uid));
        }
        catch (Exception e) when (e is DatabaseException or IOException)
        {
            Log.Error("A sign-in token could not be checked: " + e.Message);
            return null;
        }
    }

    /// <summary>Until when (Unix seconds, on the service's clock) a token is good, or 0 for one that is not.</summary>
    public long TokenExpiry(string? token) => tokens.Verify(token, clock.GetUtcNow())?.Expires ?? 0;

    /// <summary>Now on the service's clock (what <see cref="TokenExpiry"/> is compared with).</summary>
    public long NowSeconds => Now;

    /// <summary>Whether a session stands (false too when the store cannot say).</summary>
    public bool IsSessionAlive(string sessionId)
    {
        try { return Standing(sessionId) != null; }
        catch (Exception e) when (e is DatabaseException or IOException)
        {
            Log.Error("A session could not be checked: " + e.Message);
            return false;
        }
    }

    /// <summary>An identity as it stands now: its role as the account has it, or null once its session has ended.</summary>
    public DatabaseIdentity? Revalidate(DatabaseIdentity who)
    {
        if (who.SessionId == null || who.Uid == null) return who;
        if (!IsSessionAlive(who.SessionId)) return null;
        var role = RoleOf(who.Uid);
        return role == who.Role ? who : who with { Role = role };
    }

    /// <summary>Gives an account (by e-mail address or uid) a role, or takes it (null); answers its uid.</summary>
    public string SetRole(string account, string? role)
    {
        var row = store.FindAccountByUid(account) ?? (NormaliseEmail(account) is { } address ? store.FindAccount(SignInProviders.Password, address) : null)
            ?? throw new OperationRefusal("No account is " + Log.Escape(account) + ".");
        store.SetRole(row.Uid, role);
        roles[row.Uid] = role;
        Log.Info($"The account {row.Uid} now has the role {role ?? "player"}.");
        RoleChanged?.Invoke(row.Uid);
        return row.Uid;
    }

    /// <summary>A session for a uid without an account (in-process test clients and developer scenes).</summary>
    public SessionGrant OpenUnchecked(string uid) =>
        Open(new AccountRow(uid, SignInProviders.Password, uid, uid + "@example.com", uid, null, null, Now));

    // ---- sessions ----

    SessionGrant Open(AccountRow account)
    {
        var id = Base64Url(RandomNumberGenerator.GetBytes(16));
        var secret = Base64Url(RandomNumberGenerator.GetBytes(32));
        var row = new SessionRow(id, account.Uid, HashOf(secret), Now, Now + (long)sessionLifetime.TotalSeconds);
        List<string> pushedOut;
        lock (sessionGate)
        {
            store.AddSession(row);
            sessions[id] = row;
            pushedOut = [.. store.SessionsOf(account.Uid).Skip(MaxSessionsPerAccount).Where(s => s != id)];
        }
        foreach (var old in pushedOut) End(old);
        Log.Info("Signed in " + account.Uid + " (" + account.Provider + ").");
        return Grant(account, id + "." + secret, id);
    }

    SessionGrant Grant(AccountRow account, string credential, string sessionId)
    {
        var token = tokens.Issue(account.Uid, sessionId, clock.GetUtcNow(), out _);
        return new SessionGrant(account.Uid, account.Email, account.DisplayName, account.Provider, credential, token, (long)tokens.Lifetime.TotalSeconds);
    }

    SessionRow? Find(string? credential)
    {
        if (string.IsNullOrEmpty(credential) || credential.Length > 256) return null;
        var dot = credential.IndexOf('.');
        if (dot <= 0 || Standing(credential[..dot]) is not { } session) return null;
        var given = Encoding.ASCII.GetBytes(HashOf(credential[(dot + 1)..]));
        return CryptographicOperations.FixedTimeEquals(given, Encoding.ASCII.GetBytes(session.SecretHash)) ? session : null;
    }

    /// <summary>
    /// A session that stands: from the copy kept here, or from the store when there is none or the copy says
    /// it has expired (another process may have refreshed it); null for one that does not.
    /// </summary>
    SessionRow? Standing(string id)
    {
        var now = Now;
        if (sessions.TryGetValue(id, out var kept) && kept.Expires >= now) return kept;
        var taken = Interlocked.Read(ref newsTaken);
        var stored = store.FindSession(id);
        if (stored == null)
        {
            sessions.TryRemove(id, out _);
            return null;
        }
        Keep(stored, taken);
        return stored.Expires >= now ? stored : null;
    }

    /// <summary>Keeps a copy of a session read before <paramref name="taken"/> news were taken in, unless news came since.</summary>
    void Keep(SessionRow row, long taken)
    {
        sessions[row.Id] = row;
        // News that came while it was read may have ended it: the copy goes, and the next use reads it again.
        if (Interlocked.Read(ref newsTaken) != taken) sessions.TryRemove(row.Id, out _);
    }

    void End(string sessionId)
    {
        sessions.TryRemove(sessionId, out var kept);
        var uid = kept?.Uid;
        if (!store.RemoveSession(sessionId) && kept == null) return;
        Log.Info("Session " + (uid == null ? "" : "of " + uid + " ") + "ended.");
        SessionEnded?.Invoke(sessionId);
    }

    string? RoleOf(string uid)
    {
        if (roles.TryGetValue(uid, out var role)) return role;
        var taken = Interlocked.Read(ref newsTaken);
        role = store.FindAccountByUid(uid)?.Role;
        roles[uid] = role;
        if (Interlocked.Read(ref newsTaken) != taken) roles.TryRemove(uid, out _);
        return role;
    }

    // ---- news from the other processes ----

    void EndedElsewhere(string sessionId)
    {
        Interlocked.Increment(ref newsTaken);
        sessions.TryRemove(sessionId, out _);
        SessionEnded?.Invoke(sessionId);
    }

    void RoleChangedElsewhere(string uid)
    {
        Interlocked.Increment(ref newsTaken);
        roles.TryRemove(uid, out _);
        RoleChanged?.Invoke(uid);
    }

    /// <summary>News may have been missed: every copy is checked against the store, and what changed is handled as news.</summary>
    void CheckCopies()
    {
        Interlocked.Increment(ref newsTaken);
        var known = roles.ToArray();
        var stored = new Dictionary<string, string?>(StringComparer.Ordinal);
        foreach (var chunk in known.Select(kv => kv.Key).Chunk(1000))
            foreach (var (uid, role) in store.RolesOf(chunk)) stored[uid] = role;
        foreach (var (uid, role) in known)
        {
            var now = stored.GetValueOrDefault(uid);
            roles[uid] = now;
            if (now != role) RoleChanged?.Invoke(uid);
        }
        var kept = sessions.Keys.ToList();
        var standing = new HashSet<string>(StringComparer.Ordinal);
        foreach (var chunk in kept.Chunk(1000))
            foreach (var row in store.StandingSessions(chunk))
            {
                standing.Add(row.Id);
                sessions[row.Id] = row;
            }
        foreach (var id in kept.Where(id => !standing.Contains(id)))
        {
            sessions.TryRemove(id, out _);
            SessionEnded?.Invoke(id);
        }
    }

    static string HashOf(string secret) => Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(secret)));

    static string Base64Url(byte[] bytes) => System.Buffers.Text.Base64Url.EncodeToString(bytes);

    static string NewUid() => RandomNumberGenerator.GetString(UidAlphabet, 28);

    /// <summary>Lower-cased, trimmed address, or null when it is not plainly an address.</summary>
    internal static string? NormaliseEmail(string? email)
    {
        if (email == null) return null;
        var address = email.Trim().ToLowerInvariant();
        var at = address.IndexOf('@');
        var valid = address.Length <= MaxEmailLength && at > 0 && at == address.LastIndexOf('@')
            && address.IndexOf('.', at) > at + 1 && !address.EndsWith('.')
            && !address.Any(c => char.IsWhiteSpace(c) || char.IsControl(c));
        return valid ? address : null;
    }
}
