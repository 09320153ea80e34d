using System.Security.Cryptography;
using System.Text;
using Platform.Cloud.Auth;
using Platform.Cloud.Database;
using Platform.Cloud.Database.Postgres;
using Platform.Core;
using Platform.Services.Ads;
using Platform.Services.Rooms;
using Platform.Services.Rooms.Relay;
using Platform.Services.Store;

namespace Platform.Cloud.Server;

/// <summary>
/// The trusted side of the game: the database engine with the sign-in service, the platform account
/// stand-ins and the store beside it, and the named operations they serve. `App --db-server` runs one
/// behind a <see cref="DatabaseServer"/>; the embedded game runs the same in its own process. Its keys and
/// accounts are kept in the "server" folder of the data folder it was opened in, which no player's game
/// reads when it plays against another machine. Trusted operations are added with
/// <see cref="ServerOperations.Register{TArgs, TResult}"/> on <see cref="Operations"/>, usually from
/// <see cref="Opened"/>, so that the embedded host and the server's get the same ones.
/// </summary>
public sealed class DatabaseHost : IDisposable
{
    /// <summary>The role of game masters, which the rules can test as "auth.role == 'gm'".</summary>
    public const string GameMasterRole = "gm";

    readonly AccountStore store;
    readonly SessionNews? news;
    readonly bool ownsEngine;
    readonly TimeProvider clock;
    readonly SemaphoreSlim trustedGate = new(1, 1);
    DatabaseClient? operatorClient;
    readonly object roomsGate = new();
    RoomsHub? rooms;

    DatabaseHost(DatabaseEngine engine, bool ownsEngine, AccountStores accounts, TimeProvider? authClock, SignInLimits? signInLimits = null)
    {
        Engine = engine;
        this.ownsEngine = ownsEngine;
        (store, var keys, news) = accounts;
        Keys = keys;
        clock = authClock ?? TimeProvider.System;
        Accounts = new AccountService(store, keys, clock,
            TimeSpan.FromMinutes(Math.Max(1, Settings.GetInt("auth.token_minutes", 60))),
            TimeSpan.FromDays(Math.Max(1, Settings.GetInt("auth.session_days", 30))), signInLimits ?? SignInLimits.FromSettings(), news);
        StandIns = new PlatformAccountStandIns(store, keys, clock);
        Receipts = new StoreReceipts(store, keys, clock, Settings.GetInt("store.receipts_per_minute", 10), Settings.GetInt("store.refund_days", 3));
        AdCompletions = new AdCompletions(keys, () => engine.NowMs / 1000);
        engine.Host = this;
        engine.Damaged += OnDamage;
        store.DamageFound += OnDamage;
        engine.Revalidate = Accounts.Revalidate;
        Accounts.SessionEnded += engine.EndSession;
        Accounts.RoleChanged += engine.Recheck;
        RegisterBuiltIns();
        Opened?.Invoke(this);
    }

    /// <summary>Raised for every host as it opens: the place to register the game's trusted operations.</summary>
    public static event Action<DatabaseHost>? Opened;

    public DatabaseEngine Engine { get; }

    /// <summary>
    /// Raised once, on a worker thread, when the database file or the accounts file turns out damaged (or the
    /// database file gone) while in use: from then on nothing more is written to it, and whoever runs the host
    /// stops with the message.
    /// </summary>
    public event Action<DatabaseFileException>? Damaged;

    /// <summary>The damage <see cref="Damaged"/> told of (or the engine found before the host was made); null while none is known.</summary>
    public DatabaseFileException? Damage => damage ?? Engine.Damage;

    DatabaseFileException? damage;
    int damageTold;

    void OnDamage(DatabaseFileException e)
    {
        if (Interlocked.Exchange(ref damageTold, 1) == 1) return;
        if (!ReferenceEquals(e, Engine.Damage)) Log.Error(e.Message);
        damage = e;
        Damaged?.Invoke(e);
    }

    public ServerOperations Operations { get; } = new();

    /// <summary>
    /// The online rooms its remote players meet in (the embedded game's players meet in their own process):
    /// with the world in PostgreSQL ("db.store"), the rooms of every server process of the world.
    /// </summary>
    public RoomsHub Rooms
    {
        get
        {
            lock (roomsGate)
                return rooms ??= PostgresSettings.Chosen ? SharedRooms(PostgresSettings.Open(), RoomLimits.FromSettings()) : new RoomsHub(RoomLimits.FromSettings());
        }
    }

    /// <summary>Makes this host's rooms those of every server process on the PostgreSQL database of <paramref name="connectionString"/> (tests: several hosts in one process).</summary>
    internal RoomsHub ShareRooms(string connectionString, RoomLimits limits)
    {
        lock (roomsGate)
        {
            if (rooms != null) throw new InvalidOperationException("The rooms of this host are open already.");
            return rooms = SharedRooms(PostgresSettings.Open(connectionString), limits);
        }
    }

    static RoomsHub SharedRooms(Npgsql.NpgsqlDataSource source, RoomLimits limits)
    {
        Log.Info("Rooms: shared through PostgreSQL (" + PostgresSettings.Describe(source.ConnectionString) + ").");
        return new RoomsHub(limits, new PostgresRooms(source, limits));
    }

    /// <summary>What the game checks before the store issues a receipt to a caller (that it is not banned); it refuses by throwing <see cref="OperationRefusal"/>.</summary>
    public Func<OperationCall, Task>? BeforeReceipt { get; set; }

    /// <summary>The store's receipts: issued by "store.receipt", checked and consumed by whatever grants a purchase.</summary>
    public StoreReceipts Receipts { get; }

    /// <summary>The ad stand-in's signed video completions.</summary>
    public AdCompletions AdCompletions { get; }

    public ServerKeys Keys { get; }

    internal AccountService Accounts { get; }

    /// <summary>The clock of sign-in, sessions and connections' idle times (the system's, or a test's).</summary>
    internal TimeProvider Clock => clock;

    internal PlatformAccountStandIns StandIns { get; }

    /// <summary>A client of this database that the rules do not bind, for trusted operations and seeding.</summary>
    public DatabaseClient OperatorClient => LazyInitializer.EnsureInitialized(ref operatorClient, () => DatabaseClient.OperatorForEngine(Engine));

    /// <summary>
    /// The database, accounts and keys of a data folder ("database.sqlite" and "server/"); when the settings
    /// choose PostgreSQL ("db.store"), the accounts, sessions and keys are those of its database, shared with the
    /// other server processes on it.
    /// </summary>
    /// <exception cref="DatabaseFileException">A file is damaged or empty (and was left as it was).</exception>
    public static DatabaseHost Open(string dataFolder, AccessRules rules, DatabaseLimits? limits = null, TimeProvider? clock = null)
    {
        var engine = DatabaseEngine.Open(Path.Combine(dataFolder, DatabaseEngine.FileName), rules, clock);
        if (limits != null) engine.Limits = limits;
        return WithAccounts(engine, dataFolder);
    }

    /// <summary>
    /// The game's own: the database the settings choose (the data folder's file, or PostgreSQL), with the
    /// "db.rules" rules and the limits of the settings, and the data folder's accounts and keys.
    /// </summary>
    public static DatabaseHost OpenFromSettings() => WithAccounts(DatabaseEngine.OpenFromSettings(), DataPaths.DataFolder);

    /// <summary>A host of an engine just opened, with the accounts and keys of a data folder; the engine is closed when that fails.</summary>
    static DatabaseHost WithAccounts(DatabaseEngine engine, string dataFolder)
    {
        try
        {
            return new DatabaseHost(engine, true, PostgresSettings.Chosen ? AccountStores.Shared(null, dataFolder) : AccountStores.InDataFolder(dataFolder), null);
        }
        catch
        {
            engine.Dispose();
            throw;
        }
    }

    /// <summary>
    /// Everything in memory (tests); <paramref name="authClock"/> is the sign-in service's clock, the system's by
    /// default. With <paramref name="sharedAccounts"/>, a PostgreSQL connection string, the accounts, sessions
    /// and keys are those of that database, shared with every host opened on it (the operator key file goes
    /// to <paramref name="dataFolder"/>'s "server" folder).
    /// </summary>
    public static DatabaseHost InMemory(AccessRules rules, TimeProvider? clock = null, TimeProvider? authClock = null, SignInLimits? signInLimits = null,
        string? sharedAccounts = null, string? dataFolder = null)
    {
        var accounts = sharedAccounts == null ? AccountStores.InMemory()
            : AccountStores.Shared(sharedAccounts, dataFolder ?? throw new ArgumentNullException(nameof(dataFolder), "Shared accounts write the operator key file to a data folder."));
        return new(DatabaseEngine.InMemory(rules, clock), true, accounts, authClock, signInLimits);
    }

    /// <summary>The host of an engine opened on its own (tests, sandboxes): made on first use, with accounts and keys in memory.</summary>
    public static DatabaseHost For(DatabaseEngine engine)
    {
        lock (engine)
            return engine.Host ?? new DatabaseHost(engine, false, AccountStores.InMemory(), null);
    }

    /// <summary>Who a database token proves (anonymous for none, a forged one, an expired one or one of an ended session).</summary>
    internal DatabaseIdentity Identify(string? token) => Accounts.Identify(token) ?? DatabaseIdentity.Anonymous;

    /// <summary>An identity as it stands now (its role as the account has it now); anonymous once its session has ended.</summary>
    internal DatabaseIdentity Revalidate(DatabaseIdentity who) => Accounts.Revalidate(who) ?? DatabaseIdentity.Anonymous;

    /// <summary>Whether a proof is the operator key's signature of a connection's one-time nonce.</summary>
    internal bool IsOperatorProof(string nonce, string? proof) =>
        proof != null && CryptographicOperations.FixedTimeEquals(Encoding.ASCII.GetBytes(OperatorProof(Keys.Operator, nonce)), Encoding.ASCII.GetBytes(proof));

    /// <summary>What an operator tool sends for a connection's nonce: so a proof seen on the wire is good for that connection only.</summary>
    internal static string OperatorProof(byte[] operatorKey, string nonce) =>
        Convert.ToBase64String(HMACSHA256.HashData(operatorKey, Encoding.UTF8.GetBytes("database-operator:" + nonce)));

    /// <summary>
    /// A transaction over several nodes at once, with the operator's rights: how the server's trusted
    /// operations change a player's record, a shared count and a log line as one change. <paramref name="update"/>
    /// gets the current value of each path, in the order given, changes them and returns true to write every
    /// changed one together, or false to leave them all as they are; it may throw (an
    /// <see cref="OperationRefusal"/> to say no), and then nothing is written. Trusted transactions run one at
    /// a time, so they never collide with each other; when a client's write changes one of the nodes in
    /// between, the update runs again on the newer values. The task completes once the change is on disk.
    /// </summary>
    public async Task<bool> RunTransaction(IReadOnlyList<string> paths, Func<IReadOnlyList<MutableData>, bool> update)
    {
        var at = paths.Select(DataPath.Normalize).ToArray();
        if (at.Length == 0) throw new ArgumentException("A transaction needs at least one node.", nameof(paths));
        DataPath.CheckDisjoint(at);
        // Over a store other server processes share, the update runs at the commit, where nothing changes under it.
        if (Engine.SharesStore) return await Engine.TransactAtCommit(at, update).ConfigureAwait(false);
        for (var attempt = 0; attempt < DatabaseClient.MaxTransactionAttempts; attempt++)
        {
            Task<bool>? written = null;
            Task settled;
            var declined = false;
            System.Runtime.ExceptionServices.ExceptionDispatchInfo? refused = null;
            await trustedGate.WaitAsync().ConfigureAwait(false);
            try
            {
                var read = Engine.ReadWhole(at, out settled);
                var data = read.Select(node => new MutableData(node)).ToArray();
                try { declined = !update(data); }
                catch (Exception e) when (e is not OutOfMemoryException) { refused = System.Runtime.ExceptionServices.ExceptionDispatchInfo.Capture(e); }
                if (!declined && refused == null)
                {
                    var writes = new List<KeyValuePair<string, DataNode?>>();
                    for (var i = 0; i < at.Length; i++)
                        if (!ReferenceEquals(data[i].Result, read[i])) writes.Add(new(at[i], data[i].Result));
                    written = Engine.CompareAndSetMany(at, read, writes);
                }
            }
            finally { trustedGate.Release(); }
            if (written != null)
            {
                if (await written.ConfigureAwait(false)) return true;
                await DatabaseClient.BackOff(attempt).ConfigureAwait(false);
                continue;
            }
            if (declined || refused != null)
            {
                // Decided from writes that may not be on disk yet: the answer waits for them, and when the disk
                // refused them (and they were undone) the update runs again on what is stored.
                try { await settled.ConfigureAwait(false); }
                catch (Exception) { continue; }
                refused?.Throw();
                return false;
            }
            await DatabaseClient.BackOff(attempt).ConfigureAwait(false);
        }
        throw new DatabaseException($"The transaction at \"{at[0]}\" and {at.Length - 1} more gave up: clients changed them under it {DatabaseClient.MaxTransactionAttempts} times.");
    }

    /// <summary>A session for a uid without an account, for in-process test clients and developer scenes.</summary>
    internal string UncheckedToken(string uid) => Accounts.OpenUnchecked(uid).Token;

    /// <summary>What the other server processes over the shared store tell this one (null when the store is its own).</summary>
    internal SessionNews? News => news;

    public void Dispose()
    {
        // No news is heard once the engine it would reach is closing.
        news?.Dispose();
        operatorClient?.Dispose();
        rooms?.Dispose();
        if (ownsEngine) Engine.Dispose();
        store.Dispose();
    }

    /// <summary>Where the sign-in service keeps its accounts and the keys it signs with, and the news of the processes it shares them with.</summary>
    readonly record struct AccountStores(AccountStore Store, ServerKeys Keys, SessionNews? News)
    {
        public static AccountStores InMemory() => new(AccountStore.InMemory(), ServerKeys.InMemory(), null);

        /// <summary>The keys and the accounts file of a data folder ("server/").</summary>
        public static AccountStores InDataFolder(string dataFolder)
        {
            var keys = ServerKeys.InDataFolder(dataFolder);
            return new(AccountStore.Open(Path.Combine(keys.Folder!, AccountStore.FileName)), keys, null);
        }

        /// <summary>The PostgreSQL database of <paramref name="connectionString"/> (the settings' when null), shared by every server process on it.</summary>
        public static AccountStores Shared(string? connectionString, string dataFolder)
        {
            var store = AccountStore.OpenShared(connectionString);
            try
            {
                var keys = ServerKeys.InStore(store, dataFolder);
                return new(store, keys, new SessionNews(store.DataSource!, DatabaseEngine.CommitRetryFromSettings()));
            }
            catch
            {
                store.Dispose();
                throw;
            }
        }
    }

    void RegisterBuiltIns()
    {
        Operations.Register<EmailArgs, SessionGrant>(SignInCalls.SignUp, OperationAccess.Anyone, (_, a) => Accounts.SignUp(a.Email ?? "", a.Password ?? ""));
        Operations.Register<EmailArgs, SessionGrant>(SignInCalls.SignIn, OperationAccess.Anyone, (call, a) => Accounts.SignIn(a.Email ?? "", a.Password ?? "", call.Address));
        Operations.Register<CredentialArgs, SessionGrant>(SignInCalls.SignInWithCredential, OperationAccess.Anyone,
            (_, a) => Task.FromResult(Accounts.SignInWithCredential(new ProviderCredential(a.ProviderId ?? "", a.Token ?? "", a.RawNonce))));
        Operations.Register<SessionArgs, SessionGrant>(SignInCalls.Refresh, OperationAccess.Anyone, (_, a) => Task.FromResult(Accounts.Refresh(a.Session ?? "")));
        Operations.Register<SessionArgs, Done>(SignInCalls.SignOut, OperationAccess.Anyone, (_, a) =>
        {
            Accounts.SignOut(a.Session ?? "");
            return Task.FromResult(new Done());
        });
        Operations.Register<RoleArgs, RoleAnswer>(SignInCalls.SetRole, OperationAccess.Operator, (_, a) =>
            Task.FromResult(new RoleAnswer(Accounts.SetRole(a.Account ?? "", a.Role is null or "" or "player" ? null
                : a.Role == GameMasterRole ? a.Role : throw new OperationRefusal("The roles are \"gm\" and \"player\".")))));
        Operations.Register<PlatformArgs, PlatformAnswer>(SignInCalls.PlatformToken, OperationAccess.Anyone, (_, a) =>
            Task.FromResult(new PlatformAnswer(StandIns.IssueToken(a.ProviderId ?? "", a.AccountId ?? "", a.Secret ?? "", a.Name ?? "", a.NonceHash),
                PlatformTokens.EmailFor((a.Name ?? "").Trim(), a.ProviderId ?? ""))));
        Operations.Register<ReceiptArgs, ReceiptAnswer>(StoreCalls.Receipt, OperationAccess.SignedIn, async (call, a) =>
        {
            var uid = call.RequireUid();
            if (BeforeReceipt is { } check) await check(call).ConfigureAwait(false);
            if (!Receipts.TakeTurn(uid)) throw new OperationRefusal(StoreReceipts.TooManyText);
            return new ReceiptAnswer(Receipts.Issue(uid, a.ProductId ?? "", a.Payload ?? ""));
        });
        Operations.Register<NoArgs, UnfinishedAnswer>(StoreCalls.Unfinished, OperationAccess.SignedIn, (call, _) =>
            Task.FromResult(new UnfinishedAnswer([.. Receipts.Unfinished(call.RequireUid()).Select(p => new UnfinishedPurchase(p.ProductId, p.Receipt, p.Payload))])));
        Operations.Register<AdArgs, AdAnswer>(AdCalls.Complete, OperationAccess.SignedIn, (call, a) =>
            Task.FromResult(new AdAnswer(AdCompletions.Issue(call.RequireUid(), a.Placement ?? ""))));
        Operations.Register<FinishArgs, FinishAnswer>(StoreCalls.Finish, OperationAccess.SignedIn, (call, a) =>
            Task.FromResult(new FinishAnswer(Receipts.Finish(call.RequireUid(), a.Receipt))));
    }

    sealed record EmailArgs(string? Email, string? Password);
    sealed record CredentialArgs(string? ProviderId, string? Token, string? RawNonce);
    sealed record SessionArgs(string? Session);
    sealed record RoleArgs(string? Account, string? Role);
    sealed record RoleAnswer(string Uid);
    sealed record PlatformArgs(string? ProviderId, string? AccountId, string? Secret, string? Name, string? NonceHash);
    sealed record PlatformAnswer(string Token, string Email);
    sealed record ReceiptArgs(string? ProductId, string? Payload);
    sealed record NoArgs;
    sealed record UnfinishedPurchase(string ProductId, string Receipt, string Payload);
    sealed record UnfinishedAnswer(List<UnfinishedPurchase> Purchases);
    sealed record FinishArgs(string? Receipt);
    sealed record FinishAnswer(bool Done);
    sealed record ReceiptAnswer(string Receipt);
    sealed record AdArgs(string? Placement);
    sealed record AdAnswer(string Completion);
    sealed record Done;
}
