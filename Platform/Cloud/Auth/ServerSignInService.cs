using System.Text.Json;
using Platform.Cloud.Database;
using Platform.Core;
using Platform.Services;

namespace Platform.Cloud.Auth;

/// <summary>
/// The game's sign-in service. The accounts, the password checks and the sessions are the database server's
/// (the embedded one or `App --db-server`), reached through the game's database connection; the game holds
/// only its own session, kept in "auth/session.json" (owner-only) with the server it belongs to, so a
/// restart signs the player in again as a cloud sign-in would. The database token the session gives is
/// short-lived: it is refreshed in the background at half its life. Refusals carry the server's message.
/// </summary>
public sealed class ServerSignInService : ISignInService
{
    static readonly TimeSpan RetryAfterFailure = TimeSpan.FromSeconds(30);

    readonly Func<DatabaseClient> database;
    readonly object gate = new();
    readonly string sessionPath = DataPaths.Combine("auth", "session.json");
    SignInUser? current;
    string? databaseToken;
    string? session;
    DateTime refreshAt = DateTime.MaxValue;
    bool refreshing;

    /// <param name="database">The connection to the server whose accounts these are (the game's default one when null).</param>
    public ServerSignInService(Func<DatabaseClient>? database = null)
    {
        this.database = database ?? (() => DatabaseClient.Default);
        Restore();
    }

    public SignInUser? CurrentUser
    {
        get { lock (gate) return current; }
    }

    public string? Uid => CurrentUser?.UserId;

    public string? DatabaseToken
    {
        get
        {
            lock (gate)
            {
                if (session != null && !refreshing && DateTime.UtcNow >= refreshAt) StartRefresh(session);
                return databaseToken;
            }
        }
    }

    public event Action? StateChanged;

    /// <summary>Signs out here at once and ends the session on the server (in the background).</summary>
    public void SignOut()
    {
        string? ended;
        lock (gate)
        {
            if (current == null && session == null) return;
            if (current != null) Log.Info("Signed out " + current.UserId + ".");
            ended = session;
            Forget();
        }
        if (ended != null)
            _ = database().CallAsync<JsonElement>(SignInCalls.SignOut, new { session = ended }).ContinueWith(
                t => Log.Warning("The session could not be ended on the server (" + t.Exception?.GetBaseException().Message + "); it ends when it expires."),
                CancellationToken.None, TaskContinuationOptions.OnlyOnFaulted, TaskScheduler.Default);
        Announce();
    }

    public Task<SignInUser> CreateUserWithEmailAsync(string email, string password, CancellationToken cancel = default) =>
        SignIn("Account creation", SignInCalls.SignUp, new { email, password }, cancel);

    public Task<SignInUser> SignInWithEmailAsync(string email, string password, CancellationToken cancel = default) =>
        SignIn("E-mail sign-in", SignInCalls.SignIn, new { email, password }, cancel);

    public Task<SignInUser> SignInWithCredentialAsync(ProviderCredential credential, CancellationToken cancel = default) =>
        SignIn(credential.ProviderId + " sign-in", SignInCalls.SignInWithCredential,
            new { providerId = credential.ProviderId, token = credential.Token, rawNonce = credential.RawNonce }, cancel);

    async Task<SignInUser> SignIn(string action, string operation, object args, CancellationToken cancel)
    {
        cancel.ThrowIfCancellationRequested();
        var client = database();
        SessionGrant grant;
        try { grant = await client.CallAsync<SessionGrant>(operation, args).ConfigureAwait(false); }
        catch (DatabaseException e) when (e.IsServerAnswer)
        {
            Log.Warning(action + " refused: " + e.Message);
            throw new SignInException(e.Message);
        }
        catch (Exception e) when (e is DatabaseException or ObjectDisposedException)
        {
            Log.Error(action + " failed: " + e.Message);
            throw new SignInException(SignInMessages.Unreachable);
        }
        cancel.ThrowIfCancellationRequested();
        try { Become(grant, client.Address); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A sign-in that cannot be kept is refused rather than half made.
            Log.Error(action + " could not keep the session: " + e.Message);
            throw new SignInException(SignInMessages.Unreachable);
        }
        return grant.ToUser();
    }

    void Become(SessionGrant grant, string server)
    {
        PrivateFile.Write(sessionPath, JsonSerializer.Serialize(new KeptSession(server, grant.Session), JsonSerializerOptions.Web));
        lock (gate)
        {
            current = grant.ToUser();
            session = grant.Session;
            Renew(grant);
            Log.Info("Signed in as " + grant.Uid + " (" + grant.Provider + ").");
        }
        Announce();
    }

    void Renew(SessionGrant grant)
    {
        databaseToken = grant.Token;
        refreshAt = DateTime.UtcNow + TimeSpan.FromSeconds(Math.Max(1, grant.TokenSeconds) / 2.0);
    }

    /// <summary>Asks the server for a new token (and, at start-up, whether the kept session still stands).</summary>
    void StartRefresh(string credential)
    {
        refreshing = true;
        _ = Task.Run(async () =>
        {
            SessionGrant? grant = null;
            var ended = false;
            try { grant = await database().CallAsync<SessionGrant>(SignInCalls.Refresh, new { session = credential }).ConfigureAwait(false); }
            catch (DatabaseException e) when (e.IsServerAnswer)
            {
                ended = true;
                Log.Warning("The kept sign-in has ended (" + e.Message + "); the player signs in again.");
            }
            catch (Exception e) when (e is DatabaseException or ObjectDisposedException)
            {
                Log.Warning("The sign-in could not be renewed (" + e.Message + "); trying again later.");
            }
            var changed = false;
            lock (gate)
            {
                refreshing = false;
                if (session != credential) return;
                if (grant != null)
                {
                    changed = current == null;
                    current = grant.ToUser();
                    Renew(grant);
                }
                else if (ended)
                {
                    changed = current != null;
                    Forget();
                }
                else refreshAt = DateTime.UtcNow + RetryAfterFailure;
            }
            if (changed) Announce();
        });
    }

    /// <summary>Picks up the session kept from the last run, when it belongs to the server played against now.</summary>
    void Restore()
    {
        KeptSession? kept = null;
        try
        {
            if (PrivateFile.Read(sessionPath) is { } text) kept = JsonSerializer.Deserialize<KeptSession>(text, JsonSerializerOptions.Web);
        }
        catch (JsonException) { Log.Warning("The saved sign-in could not be read; the player signs in again."); }
        if (kept?.Session == null) return;
        string server;
        try { server = database().Address; }
        catch (Exception e) when (e is DatabaseException or IOException)
        {
            Log.Warning("The saved sign-in waits: the database cannot be opened (" + e.Message + ").");
            return;
        }
        if (kept.Server != server)
        {
            Log.Info("The saved sign-in belongs to another database server; the player signs in again.");
            return;
        }
        lock (gate)
        {
            session = kept.Session;
            StartRefresh(kept.Session);
        }
    }

    /// <summary>Drops the session here (called under the lock).</summary>
    void Forget()
    {
        current = null;
        databaseToken = null;
        session = null;
        refreshAt = DateTime.MaxValue;
        try { File.Delete(sessionPath); }
        catch (IOException e) { Log.Warning("The saved sign-in could not be removed: " + e.Message); }
    }

    void Announce() => MainThread.Post(() => StateChanged?.Invoke());

    /// <summary>The session file: which server the session belongs to, and its secret (the uid comes from the server).</summary>
    sealed record KeptSession(string Server, string? Session);
}
