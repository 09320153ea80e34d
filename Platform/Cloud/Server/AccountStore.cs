using System.Data.Common;
using Microsoft.Data.Sqlite;
using Npgsql;
using Platform.Cloud.Database;
using Platform.Cloud.Database.Postgres;
using Platform.Core;

namespace Platform.Cloud.Server;

/// <summary>
/// What the sign-in and store services keep on the server: accounts (passwords only as salted hashes),
/// sessions (their secrets only as hashes), the identities of the platform account stand-ins and the store's
/// orders. Either one SQLite file beside the database ("server/accounts.sqlite"), locked to this process, or
/// the PostgreSQL database that several server processes share (<see cref="Shared"/>), with the same tables
/// and statements; there it also keeps the server's keys, the sign-in counts of every process and tells the
/// others of ended sessions and changed roles (channel <see cref="SessionNews.Channel"/>). Every change is
/// committed before it is answered. The SQLite file is checked whole when it is opened; damage found later (a
/// page no check had read yet) fails that call and every later one, so nothing more is written to it, and is
/// told once through <see cref="DamageFound"/>. Thread-safe.
/// </summary>
internal sealed class AccountStore : IDisposable
{
    public const string FileName = "accounts.sqlite";

    // An order's "consumed" was set by servers that used orders in this file, before an order's use was kept
    // with its grant in the database; it is only read now. BIGINT reads as SQLite's INTEGER.
    internal const string Schema = """
        CREATE TABLE IF NOT EXISTS accounts (
          uid TEXT PRIMARY KEY NOT NULL, provider TEXT NOT NULL, provider_account TEXT NOT NULL, email TEXT NOT NULL,
          display_name TEXT NOT NULL, salt TEXT, iterations BIGINT, hash TEXT, role TEXT, created BIGINT NOT NULL);
        CREATE UNIQUE INDEX IF NOT EXISTS accounts_by_provider ON accounts(provider, provider_account);
        CREATE TABLE IF NOT EXISTS sessions (
          id TEXT PRIMARY KEY NOT NULL, uid TEXT NOT NULL, secret_hash TEXT NOT NULL, created BIGINT NOT NULL, expires BIGINT NOT NULL);
        CREATE INDEX IF NOT EXISTS sessions_by_uid ON sessions(uid);
        CREATE TABLE IF NOT EXISTS platform_accounts (
          provider TEXT NOT NULL, account_id TEXT NOT NULL, secret_hash TEXT NOT NULL, PRIMARY KEY (provider, account_id));
        CREATE TABLE IF NOT EXISTS store_orders (
          order_id TEXT PRIMARY KEY NOT NULL, uid TEXT NOT NULL, product TEXT NOT NULL, issued BIGINT NOT NULL, consumed BIGINT);
        CREATE TABLE IF NOT EXISTS store_unfinished (
          order_id TEXT PRIMARY KEY NOT NULL, uid TEXT NOT NULL, product TEXT NOT NULL, payload TEXT NOT NULL, issued BIGINT NOT NULL);
        CREATE INDEX IF NOT EXISTS store_unfinished_by_uid ON store_unfinished(uid, issued);
        """;

    // What only processes that share the store need: the keys they all sign with, and the counts that hold back
    // a guesser (sign-ins) or a flood of orders (receipts) however the calls are spread over them.
    internal const string SharedSchema = """
        CREATE TABLE IF NOT EXISTS server_keys (name TEXT PRIMARY KEY NOT NULL, value TEXT NOT NULL);
        CREATE TABLE IF NOT EXISTS sign_in_counts (
          key TEXT PRIMARY KEY NOT NULL, attempts INTEGER NOT NULL, next_start_ms BIGINT NOT NULL, last_ms BIGINT NOT NULL);
        CREATE TABLE IF NOT EXISTS receipt_turns (uid TEXT NOT NULL, at_ms BIGINT NOT NULL);
        CREATE INDEX IF NOT EXISTS receipt_turns_by_uid ON receipt_turns(uid, at_ms);
        """;

    readonly object gate = new();
    readonly SqliteConnection? file;
    readonly NpgsqlDataSource? shared;
    DatabaseFileException? damage;

    AccountStore(SqliteConnection file) => this.file = file;

    AccountStore(NpgsqlDataSource shared) => this.shared = shared;

    /// <exception cref="DatabaseFileException">The file is damaged or empty (and was left as it was).</exception>
    public static AccountStore Open(string file) => new(OpenFile(file));

    /// <summary>The accounts file's connection as the store holds it: checked whole, locked to this process, every commit on disk.</summary>
    /// <exception cref="DatabaseFileException">The file is damaged or empty (and was left as it was).</exception>
    internal static SqliteConnection OpenFile(string file) => SqliteFile.Open(file, Schema, c =>
    {
        SqliteFile.Execute(c, "PRAGMA locking_mode = EXCLUSIVE");
        SqliteFile.Execute(c, "PRAGMA journal_mode = WAL");
        SqliteFile.Execute(c, "PRAGMA synchronous = FULL");
    }, checkWhole: true);

    /// <summary>
    /// The tables in the PostgreSQL database of <paramref name="connectionString"/> (the settings' when null),
    /// made by whichever process comes first. The store owns the data source.
    /// </summary>
    /// <exception cref="DatabaseException">The database cannot be reached.</exception>
    public static AccountStore OpenShared(string? connectionString = null)
    {
        var store = new AccountStore(PostgresSettings.Open(connectionString));
        try
        {
            store.Use(c =>
            {
                MakeShared(c);
                return 0;
            });
            return store;
        }
        catch
        {
            store.Dispose();
            throw;
        }
    }

    /// <summary>Makes the shared store's tables that are missing, in a transaction of its own.</summary>
    internal static void MakeShared(DbConnection c)
    {
        using var transaction = c.BeginTransaction();
        // Processes that start together make the tables one after the other.
        Execute(c, transaction, "SELECT pg_advisory_xact_lock(hashtext('accounts schema'))", []);
        Execute(c, transaction, Schema + SharedSchema, []);
        transaction.Commit();
    }

    public static AccountStore InMemory() => new(SqliteFile.InMemory(Schema));

    /// <summary>Told once, on the caller's thread, that the file turned out damaged while in use.</summary>
    public event Action<DatabaseFileException>? DamageFound;

    /// <summary>Whether several server processes share this store (PostgreSQL).</summary>
    public bool Shared => shared != null;

    /// <summary>The connections of the shared store (null for a file).</summary>
    public NpgsqlDataSource? DataSource => shared;

    // ---- accounts ----

    public AccountRow? FindAccount(string provider, string providerAccount) =>
        One("SELECT * FROM accounts WHERE provider = @a AND provider_account = @b", ReadAccount, provider, providerAccount);

    public AccountRow? FindAccountByUid(string uid) => One("SELECT * FROM accounts WHERE uid = @a", ReadAccount, uid);

    /// <summary>Adds an account; false when its provider account (a password account's e-mail) or its uid is taken.</summary>
    public bool TryAddAccount(AccountRow a) =>
        Run("INSERT INTO accounts(uid, provider, provider_account, email, display_name, salt, iterations, hash, role, created) VALUES (@a, @b, @c, @d, @e, @f, @g, @h, @i, @j) ON CONFLICT DO NOTHING",
            a.Uid, a.Provider, a.ProviderAccount, a.Email, a.DisplayName, a.Password?.Salt, a.Password?.Iterations, a.Password?.Hash, a.Role, a.Created) > 0;

    /// <summary>Gives an account a role (null: none); the other processes are told to check its listeners again.</summary>
    public bool SetRole(string uid, string? role) => Change(SessionNews.RoleChanged(uid), "UPDATE accounts SET role = @b WHERE uid = @a", uid, role) > 0;

    // ---- sessions ----

    public void AddSession(SessionRow s) =>
        Run("INSERT INTO sessions(id, uid, secret_hash, created, expires) VALUES (@a, @b, @c, @d, @e)", s.Id, s.Uid, s.SecretHash, s.Created, s.Expires);

    public SessionRow? FindSession(string id) => One("SELECT * FROM sessions WHERE id = @a", ReadSession, id);

    /// <summary>An account's sessions, newest first.</summary>
    public List<string> SessionsOf(string uid) => Many("SELECT id FROM sessions WHERE uid = @a ORDER BY created DESC, id", r => r.GetString(0), uid);

    public void ExtendSession(string id, long expires) => Run("UPDATE sessions SET expires = @b WHERE id = @a", id, expires);

    /// <summary>Ends a session; the other processes are told to end its listeners. False when it had ended already.</summary>
    public bool RemoveSession(string id) => Change(SessionNews.SessionEnded(id), "DELETE FROM sessions WHERE id = @a", id) > 0;

    public void RemoveExpiredSessions(long now) => Run("DELETE FROM sessions WHERE expires < @a", now);

    /// <summary>Which of these sessions still stand, with their rows (the shared store, after news may have been missed).</summary>
    public List<SessionRow> StandingSessions(IReadOnlyCollection<string> ids) =>
        ids.Count == 0 ? [] : Many("SELECT * FROM sessions WHERE id = ANY(@a)", ReadSession, (object)ids.ToArray());

    /// <summary>The roles of these accounts (the shared store, after news may have been missed); an account not found is left out.</summary>
    public List<(string Uid, string? Role)> RolesOf(IReadOnlyCollection<string> uids) =>
        uids.Count == 0 ? [] : Many("SELECT uid, role FROM accounts WHERE uid = ANY(@a)", r => (r.GetString(0), r.IsDBNull(1) ? null : r.GetString(1)), (object)uids.ToArray());

    // ---- platform account stand-ins ----

    public string? PlatformSecretHash(string provider, string accountId) =>
        One("SELECT secret_hash FROM platform_accounts WHERE provider = @a AND account_id = @b", r => r.GetString(0), provider, accountId);

    public bool TryAddPlatformAccount(string provider, string accountId, string secretHash) =>
        Run("INSERT INTO platform_accounts(provider, account_id, secret_hash) VALUES (@a, @b, @c) ON CONFLICT DO NOTHING", provider, accountId, secretHash) > 0;

    // ---- store orders ----

    /// <summary>Records a new order, unfinished until its game finishes it (both in one commit).</summary>
    public void AddOrder(string orderId, string uid, string product, long issued, string payload = "") => Use(c =>
    {
        using var transaction = c.BeginTransaction();
        Execute(c, transaction, "INSERT INTO store_orders(order_id, uid, product, issued) VALUES (@a, @b, @c, @d)", [orderId, uid, product, issued]);
        Execute(c, transaction, "INSERT INTO store_unfinished(order_id, uid, product, payload, issued) VALUES (@a, @b, @c, @d, @e)", [orderId, uid, product, payload, issued]);
        transaction.Commit();
        return 0;
    });

    /// <summary>A player's unfinished orders issued from <paramref name="since"/> on, oldest first, at most <paramref name="limit"/> of them.</summary>
    public List<UnfinishedOrder> UnfinishedOrders(string uid, int limit, long since) =>
        Many("SELECT order_id, product, payload, issued FROM store_unfinished WHERE uid = @a AND issued >= @c ORDER BY issued, order_id LIMIT @b",
            r => new UnfinishedOrder(r.GetString(0), uid, r.GetString(1), r.GetString(2), r.GetInt64(3)), uid, limit, since);

    /// <summary>Finishes a player's order; false when it was not unfinished (or not theirs).</summary>
    public bool FinishOrder(string orderId, string uid) => Run("DELETE FROM store_unfinished WHERE order_id = @a AND uid = @b", orderId, uid) > 0;

    /// <summary>
    /// Whether an order issued here was consumed in this file (how orders were used before their uses were kept
    /// with their grants in the database); null for an order never issued here.
    /// </summary>
    public bool? OrderConsumed(string orderId) => Use(c =>
    {
        using var cmd = Command(c, null, "SELECT CASE WHEN consumed IS NULL THEN 0 ELSE 1 END FROM store_orders WHERE order_id = @a", [orderId]);
        return cmd.ExecuteScalar() is { } consumed and not DBNull ? Convert.ToInt64(consumed, System.Globalization.CultureInfo.InvariantCulture) != 0 : (bool?)null;
    });

    // ---- what only the shared store keeps ----

    /// <summary>The shared key of a name: <paramref name="made"/> when this process is the first to ask for it, else the one stored first.</summary>
    public string SharedKey(string name, string made) => Use(c =>
    {
        using var transaction = c.BeginTransaction();
        Execute(c, transaction, "INSERT INTO server_keys(name, value) VALUES (@a, @b) ON CONFLICT DO NOTHING", [name, made]);
        using var read = Command(c, transaction, "SELECT value FROM server_keys WHERE name = @a", [name]);
        var value = (string)read.ExecuteScalar()!;
        transaction.Commit();
        return value;
    });

    /// <summary>
    /// Moves a sign-in count on, as one step under the row's lock, so that processes counting the same key at
    /// once count one after the other: <paramref name="step"/> gets the count as stored (null for none) and
    /// gives the new one.
    /// </summary>
    public void StepSignInCount(string key, Func<SignInCount?, SignInCount> step) => Use(c =>
    {
        using var transaction = c.BeginTransaction();
        Execute(c, transaction, "INSERT INTO sign_in_counts(key, attempts, next_start_ms, last_ms) VALUES (@a, 0, 0, 0) ON CONFLICT DO NOTHING", [key]);
        SignInCount? stored = null;
        using (var read = Command(c, transaction, "SELECT attempts, next_start_ms, last_ms FROM sign_in_counts WHERE key = @a FOR UPDATE", [key]))
        using (var r = read.ExecuteReader())
            if (r.Read() && r.GetInt64(2) != 0) stored = new SignInCount(r.GetInt32(0), r.GetInt64(1), r.GetInt64(2));
        var next = step(stored);
        Execute(c, transaction, "UPDATE sign_in_counts SET attempts = @b, next_start_ms = @c, last_ms = @d WHERE key = @a", [key, next.Attempts, next.NextStartMs, next.LastMs]);
        transaction.Commit();
        return 0;
    });

    public void ForgetSignInCount(string key) => Run("DELETE FROM sign_in_counts WHERE key = @a", key);

    /// <summary>Drops the counts untouched since <paramref name="lastBefore"/> that hold nothing back after <paramref name="now"/>.</summary>
    public void SweepSignInCounts(long lastBefore, long now) => Run("DELETE FROM sign_in_counts WHERE last_ms < @a AND next_start_ms <= @b", lastBefore, now);

    /// <summary>
    /// Whether a player may get another receipt at <paramref name="nowMs"/>: fewer than <paramref name="perMinute"/>
    /// in the minute before it, counting this one. Processes that ask for one player at once ask one after the other.
    /// </summary>
    public bool TakeReceiptTurn(string uid, long nowMs, int perMinute) => Use(c =>
    {
        using var transaction = c.BeginTransaction();
        Execute(c, transaction, "SELECT pg_advisory_xact_lock(hashtext('receipts ' || @a))", [uid]);
        Execute(c, transaction, "DELETE FROM receipt_turns WHERE uid = @a AND at_ms <= @b", [uid, nowMs - 60_000]);
        using (var count = Command(c, transaction, "SELECT count(*) FROM receipt_turns WHERE uid = @a", [uid]))
            if (Convert.ToInt64(count.ExecuteScalar(), System.Globalization.CultureInfo.InvariantCulture) >= perMinute)
            {
                transaction.Commit();
                return false;
            }
        Execute(c, transaction, "INSERT INTO receipt_turns(uid, at_ms) VALUES (@a, @b)", [uid, nowMs]);
        transaction.Commit();
        return true;
    });

    /// <summary>Drops the receipt turns taken before <paramref name="beforeMs"/>, which count no longer.</summary>
    public void SweepReceiptTurns(long beforeMs) => Run("DELETE FROM receipt_turns WHERE at_ms <= @a", beforeMs);

    public void Dispose()
    {
        lock (gate)
        {
            file?.Dispose();
            shared?.Dispose();
        }
    }

    // ---- rows ----

    static AccountRow ReadAccount(DbDataReader r)
    {
        var salt = r["salt"] as string;
        return new AccountRow((string)r["uid"], (string)r["provider"], (string)r["provider_account"], (string)r["email"], (string)r["display_name"],
            salt == null ? null : new PasswordHash(salt, (int)(long)r["iterations"], (string)r["hash"]), r["role"] as string, (long)r["created"]);
    }

    static SessionRow ReadSession(DbDataReader r) =>
        new((string)r["id"], (string)r["uid"], (string)r["secret_hash"], (long)r["created"], (long)r["expires"]);

    int Run(string sql, params object?[] values) => Use(c => Execute(c, null, sql, values));

    /// <summary>
    /// A change that the other processes sharing the store are told of (<paramref name="news"/>, sent with
    /// its commit), when it changed a row.
    /// </summary>
    int Change(string news, string sql, params object?[] values) => Use(c =>
    {
        if (shared == null) return Execute(c, null, sql, values);
        using var transaction = c.BeginTransaction();
        var changed = Execute(c, transaction, sql, values);
        if (changed > 0) Execute(c, transaction, "SELECT pg_notify(@a, @b)", [SessionNews.Channel, news]);
        transaction.Commit();
        return changed;
    });

    T? One<T>(string sql, Func<DbDataReader, T> read, params object?[] values) where T : class => Use(c =>
    {
        using var cmd = Command(c, null, sql, values);
        using var r = cmd.ExecuteReader();
        return r.Read() ? read(r) : null;
    });

    List<T> Many<T>(string sql, Func<DbDataReader, T> read, params object?[] values) => Use(c =>
    {
        using var cmd = Command(c, null, sql, values);
        using var r = cmd.ExecuteReader();
        var all = new List<T>();
        while (r.Read()) all.Add(read(r));
        return all;
    });

    /// <summary>
    /// Runs statements on a connection: the file's one connection under the lock, or one of the shared store's.
    /// Damage found in the file fails it and every later statement (nothing more is written to a damaged file)
    /// and is told once; a shared store that cannot be reached fails it with a clear message.
    /// </summary>
    T Use<T>(Func<DbConnection, T> work)
    {
        if (shared != null)
        {
            try
            {
                using var connection = shared.OpenConnection();
                return work(connection);
            }
            catch (NpgsqlException e)
            {
                throw new DatabaseException("The server's accounts in PostgreSQL could not be reached or refused the change: " + e.Message.TrimEnd('.') + ".");
            }
        }
        DatabaseFileException? found;
        lock (gate)
        {
            if (damage != null) throw damage;
            try { return work(file!); }
            catch (SqliteException e) when (DatabaseFileException.IsDamage(e))
            {
                found = damage = DatabaseFileException.DamagedInUse(file!.DataSource, e);
            }
        }
        DamageFound?.Invoke(found);
        throw found;
    }

    static int Execute(DbConnection c, DbTransaction? transaction, string sql, object?[] values)
    {
        using var cmd = Command(c, transaction, sql, values);
        return cmd.ExecuteNonQuery();
    }

    /// <summary>A statement whose parameters are @a, @b, … in the order of <paramref name="values"/>: the same text for both stores.</summary>
    static DbCommand Command(DbConnection c, DbTransaction? transaction, string sql, object?[] values)
    {
        var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        cmd.Transaction = transaction;
        for (var i = 0; i < values.Length; i++)
        {
            var p = cmd.CreateParameter();
            p.ParameterName = "@" + (char)('a' + i);
            p.Value = values[i] ?? DBNull.Value;
            cmd.Parameters.Add(p);
        }
        return cmd;
    }
}
