using Microsoft.Data.Sqlite;
using Platform.Cloud.Database;

namespace Platform.Cloud.Server;

/// <summary>
/// What the sign-in and store services keep on the server: accounts (passwords only as salted hashes),
/// sessions (their secrets only as hashes), the identities of the platform account stand-ins and the store's
/// orders. One SQLite file beside the database ("server/accounts.sqlite"), locked to this process; every
/// change is committed before it is answered. The file is checked whole when it is opened; damage found later
/// (a page no check had read yet) fails that call and every later one, so nothing more is written to it, and
/// is told once through <see cref="DamageFound"/>. Thread-safe.
/// </summary>
internal sealed class AccountStore : IDisposable
{
    public const string FileName = "accounts.sqlite";

    // An order's "consumed" was set by servers that used orders in this file, before an order's use was kept
    // with its grant in the database; it is only read now.
    const string Schema = """
        CREATE TABLE IF NOT EXISTS accounts (
          uid TEXT PRIMARY KEY NOT NULL, provider TEXT NOT NULL, provider_account TEXT NOT NULL, email TEXT NOT NULL,
          display_name TEXT NOT NULL, salt TEXT, iterations INTEGER, hash TEXT, role TEXT, created INTEGER NOT NULL);
        CREATE UNIQUE INDEX IF NOT EXISTS accounts_by_provider ON accounts(provider, provider_account);
        CREATE TABLE IF NOT EXISTS sessions (
          id TEXT PRIMARY KEY NOT NULL, uid TEXT NOT NULL, secret_hash TEXT NOT NULL, created INTEGER NOT NULL, expires INTEGER NOT NULL);
        CREATE INDEX IF NOT EXISTS sessions_by_uid ON sessions(uid);
        CREATE TABLE IF NOT EXISTS platform_accounts (
          provider TEXT NOT NULL, account_id TEXT NOT NULL, secret_hash TEXT NOT NULL, PRIMARY KEY (provider, account_id));
        CREATE TABLE IF NOT EXISTS store_orders (
          order_id TEXT PRIMARY KEY NOT NULL, uid TEXT NOT NULL, product TEXT NOT NULL, issued INTEGER NOT NULL, consumed INTEGER);
        CREATE TABLE IF NOT EXISTS store_unfinished (
          order_id TEXT PRIMARY KEY NOT NULL, uid TEXT NOT NULL, product TEXT NOT NULL, payload TEXT NOT NULL, issued INTEGER NOT NULL);
        CREATE INDEX IF NOT EXISTS store_unfinished_by_uid ON store_unfinished(uid, issued);
        """;

    readonly object gate = new();
    readonly SqliteConnection connection;
    DatabaseFileException? damage;

    AccountStore(SqliteConnection connection) => this.connection = connection;

    /// <exception cref="DatabaseFileException">The file is damaged or empty (and was left as it was).</exception>
    public static AccountStore Open(string file) => new(SqliteFile.Open(file, Schema, c =>
    {
        SqliteFile.Execute(c, "PRAGMA locking_mode = EXCLUSIVE");
        SqliteFile.Execute(c, "PRAGMA journal_mode = WAL");
        SqliteFile.Execute(c, "PRAGMA synchronous = FULL");
    }, checkWhole: true));

    /// <summary>Told once, on the caller's thread, that the file turned out damaged while in use.</summary>
    public event Action<DatabaseFileException>? DamageFound;

    public static AccountStore InMemory() => new(SqliteFile.InMemory(Schema));

    // ---- accounts ----

    public AccountRow? FindAccount(string provider, string providerAccount) =>
        One("SELECT * FROM accounts WHERE provider = $a AND provider_account = $b", ReadAccount, provider, providerAccount);

    public AccountRow? FindAccountByUid(string uid) => One("SELECT * FROM accounts WHERE uid = $a", ReadAccount, uid);

    /// <summary>Adds an account; false when its provider account (a password account's e-mail) or its uid is taken.</summary>
    public bool TryAddAccount(AccountRow a)
    {
        try
        {
            Run("INSERT INTO accounts(uid, provider, provider_account, email, display_name, salt, iterations, hash, role, created) VALUES ($a, $b, $c, $d, $e, $f, $g, $h, $i, $j)",
                a.Uid, a.Provider, a.ProviderAccount, a.Email, a.DisplayName, a.Password?.Salt, a.Password?.Iterations, a.Password?.Hash, a.Role, a.Created);
            return true;
        }
        catch (SqliteException e) when (e.SqliteErrorCode == 19) { return false; }
    }

    public bool SetRole(string uid, string? role) => Run("UPDATE accounts SET role = $b WHERE uid = $a", uid, role) > 0;

    // ---- sessions ----

    public void AddSession(SessionRow s) =>
        Run("INSERT INTO sessions(id, uid, secret_hash, created, expires) VALUES ($a, $b, $c, $d, $e)", s.Id, s.Uid, s.SecretHash, s.Created, s.Expires);

    public void ExtendSession(string id, long expires) => Run("UPDATE sessions SET expires = $b WHERE id = $a", id, expires);

    public bool RemoveSession(string id) => Run("DELETE FROM sessions WHERE id = $a", id) > 0;

    public List<SessionRow> Sessions() => Many("SELECT * FROM sessions", ReadSession);

    public void RemoveExpiredSessions(long now) => Run("DELETE FROM sessions WHERE expires < $a", now);

    // ---- platform account stand-ins ----

    public string? PlatformSecretHash(string provider, string accountId) =>
        One("SELECT secret_hash FROM platform_accounts WHERE provider = $a AND account_id = $b", r => r.GetString(0), provider, accountId);

    public bool TryAddPlatformAccount(string provider, string accountId, string secretHash)
    {
        try
        {
            Run("INSERT INTO platform_accounts(provider, account_id, secret_hash) VALUES ($a, $b, $c)", provider, accountId, secretHash);
            return true;
        }
        catch (SqliteException e) when (e.SqliteErrorCode == 19) { return false; }
    }

    // ---- store orders ----

    /// <summary>Records a new order, unfinished until its game finishes it (both in one commit).</summary>
    public void AddOrder(string orderId, string uid, string product, long issued, string payload = "") => Guarded(() =>
    {
        using var transaction = connection.BeginTransaction();
        foreach (var (sql, values) in new (string, object?[])[]
        {
            ("INSERT INTO store_orders(order_id, uid, product, issued) VALUES ($a, $b, $c, $d)", [orderId, uid, product, issued]),
            ("INSERT INTO store_unfinished(order_id, uid, product, payload, issued) VALUES ($a, $b, $c, $d, $e)", [orderId, uid, product, payload, issued]),
        })
        {
            using var cmd = Command(sql, values);
            cmd.Transaction = transaction;
            cmd.ExecuteNonQuery();
        }
        transaction.Commit();
        return 0;
    });

    /// <summary>A player's unfinished orders issued from <paramref name="since"/> on, oldest first, at most <paramref name="limit"/> of them.</summary>
    public List<UnfinishedOrder> UnfinishedOrders(string uid, int limit, long since) => Guarded(() =>
    {
        using var cmd = Command("SELECT order_id, product, payload, issued FROM store_unfinished WHERE uid = $a AND issued >= $c ORDER BY issued, order_id LIMIT $b", [uid, limit, since]);
        using var r = cmd.ExecuteReader();
        var all = new List<UnfinishedOrder>();
        while (r.Read()) all.Add(new UnfinishedOrder(r.GetString(0), uid, r.GetString(1), r.GetString(2), r.GetInt64(3)));
        return all;
    });

    /// <summary>Finishes a player's order; false when it was not unfinished (or not theirs).</summary>
    public bool FinishOrder(string orderId, string uid) => Run("DELETE FROM store_unfinished WHERE order_id = $a AND uid = $b", orderId, uid) > 0;

    /// <summary>
    /// Whether an order issued here was consumed in this file (how orders were used before their uses were kept
    /// with their grants in the database); null for an order never issued here.
    /// </summary>
    public bool? OrderConsumed(string orderId) => Guarded(() =>
    {
        using var cmd = Command("SELECT consumed IS NOT NULL FROM store_orders WHERE order_id = $a", [orderId]);
        return cmd.ExecuteScalar() is long consumed ? consumed != 0 : (bool?)null;
    });

    public void Dispose()
    {
        lock (gate) connection.Dispose();
    }

    // ---- rows ----

    static AccountRow ReadAccount(SqliteDataReader r)
    {
        var salt = r["salt"] as string;
        return new AccountRow((string)r["uid"], (string)r["provider"], (string)r["provider_account"], (string)r["email"], (string)r["display_name"],
            salt == null ? null : new PasswordHash(salt, (int)(long)r["iterations"], (string)r["hash"]), r["role"] as string, (long)r["created"]);
    }

    static SessionRow ReadSession(SqliteDataReader r) =>
        new((string)r["id"], (string)r["uid"], (string)r["secret_hash"], (long)r["created"], (long)r["expires"]);

    int Run(string sql, params object?[] values) => Guarded(() =>
    {
        using var cmd = Command(sql, values);
        return cmd.ExecuteNonQuery();
    });

    T? One<T>(string sql, Func<SqliteDataReader, T> read, params object?[] values) where T : class => Guarded(() =>
    {
        using var cmd = Command(sql, values);
        using var r = cmd.ExecuteReader();
        return r.Read() ? read(r) : null;
    });

    List<T> Many<T>(string sql, Func<SqliteDataReader, T> read) => Guarded(() =>
    {
        using var cmd = Command(sql, []);
        using var r = cmd.ExecuteReader();
        var all = new List<T>();
        while (r.Read()) all.Add(read(r));
        return all;
    });

    /// <summary>
    /// Runs a statement under the lock. Damage found on the way fails it and every later statement (nothing
    /// more is written to a damaged file) and is told once.
    /// </summary>
    T Guarded<T>(Func<T> work)
    {
        DatabaseFileException? found;
        lock (gate)
        {
            if (damage != null) throw damage;
            try { return work(); }
            catch (SqliteException e) when (DatabaseFileException.IsDamage(e))
            {
                found = damage = DatabaseFileException.DamagedInUse(connection.DataSource, e);
            }
        }
        DamageFound?.Invoke(found);
        throw found;
    }

    SqliteCommand Command(string sql, object?[] values)
    {
        var cmd = connection.CreateCommand();
        cmd.CommandText = sql;
        for (var i = 0; i < values.Length; i++) cmd.Parameters.AddWithValue("$" + (char)('a' + i), values[i] ?? DBNull.Value);
        return cmd;
    }
}
