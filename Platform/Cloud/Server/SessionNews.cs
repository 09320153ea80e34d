using Npgsql;
using Platform.Core;

namespace Platform.Cloud.Server;

/// <summary>
/// What the server processes sharing one PostgreSQL store tell each other of who may do what: a session
/// ended (signed out, pushed out by newer ones) and an account's role changed. The store sends the news with
/// the commit of the change, on the channel <see cref="Channel"/>, as "end SESSION-ID" or "role UID" (never a
/// secret); this listens on a connection of its own and raises <see cref="Ended"/> and
/// <see cref="Role"/> on its own thread (news of this process's own changes comes back too). When the
/// connection is lost it connects again every <see cref="Retry"/>, and then raises <see cref="Missed"/>: what
/// was told meanwhile is gone, and whoever keeps copies checks them against the store.
/// </summary>
internal sealed class SessionNews : IDisposable
{
    public const string Channel = "sessions";

    /// <summary>How its connection is named to PostgreSQL (pg_stat_activity).</summary>
    public const string ApplicationName = "session news";

    /// <summary>How long the connection may be silent before it is asked whether it is still there.</summary>
    static readonly TimeSpan Ping = TimeSpan.FromSeconds(15);

    readonly NpgsqlDataSource source;
    readonly CancellationTokenSource stopping = new();
    readonly TaskCompletionSource listening = new(TaskCreationOptions.RunContinuationsAsynchronously);
    readonly Task running;

    /// <summary>
    /// Listens on a connection of <paramref name="source"/>; returns once it listens, so that nothing told
    /// from then on is missed.
    /// </summary>
    /// <exception cref="Database.DatabaseException">The store could not be reached.</exception>
    public SessionNews(NpgsqlDataSource source, TimeSpan retry)
    {
        this.source = source;
        Retry = retry;
        running = Task.Run(Run);
        string? failure = null;
        try
        {
            if (!listening.Task.Wait(TimeSpan.FromSeconds(30))) failure = "PostgreSQL did not answer";
        }
        catch (AggregateException e) { failure = e.InnerException!.Message.TrimEnd('.'); }
        if (failure == null) return;
        Dispose();
        throw new Database.DatabaseException("The server could not listen for the news of sessions in PostgreSQL: " + failure + ".");
    }

    /// <summary>How long it waits to connect again after its connection was lost ("db.retry_seconds").</summary>
    public TimeSpan Retry { get; set; }

    public static string SessionEnded(string sessionId) => "end " + sessionId;

    public static string RoleChanged(string uid) => "role " + uid;

    /// <summary>A session's id: it ended on some process.</summary>
    public event Action<string>? Ended;

    /// <summary>An account's uid: its role changed on some process.</summary>
    public event Action<string>? Role;

    /// <summary>The connection was lost and is back: news told meanwhile was missed.</summary>
    public event Action? Missed;

    async Task Run()
    {
        var lost = false;
        while (!stopping.IsCancellationRequested)
        {
            try
            {
                await using var connection = await source.OpenConnectionAsync(stopping.Token).ConfigureAwait(false);
                connection.Notification += (_, e) => Tell(e.Payload);
                await using (var listen = new NpgsqlCommand($"SET application_name = '{ApplicationName}'; LISTEN {Channel}", connection))
                    await listen.ExecuteNonQueryAsync(stopping.Token).ConfigureAwait(false);
                if (lost)
                {
                    // Checked after listening again, so that nothing told from then on is missed either.
                    Missed?.Invoke();
                    Log.Info("The server listens for the news of sessions in PostgreSQL again.");
                    lost = false;
                }
                listening.TrySetResult();
                while (!stopping.IsCancellationRequested)
                {
                    if (await connection.WaitAsync(Ping, stopping.Token).ConfigureAwait(false)) continue;
                    await using var ping = new NpgsqlCommand("SELECT 1", connection);
                    await ping.ExecuteScalarAsync(stopping.Token).ConfigureAwait(false);
                }
            }
            catch (OperationCanceledException) when (stopping.IsCancellationRequested) { return; }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                if (listening.TrySetException(e)) return;
                if (!lost) Log.Warning($"The server lost its connection for the news of sessions in PostgreSQL ({e.Message.TrimEnd('.')}); it connects again every {Retry.TotalSeconds:0.#} s.");
                lost = true;
                try { await Task.Delay(Retry, stopping.Token).ConfigureAwait(false); }
                catch (OperationCanceledException) { return; }
            }
        }
    }

    void Tell(string payload)
    {
        var space = payload.IndexOf(' ');
        if (space <= 0) return;
        var id = payload[(space + 1)..];
        try
        {
            switch (payload[..space])
            {
                case "end": Ended?.Invoke(id); break;
                case "role": Role?.Invoke(id); break;
            }
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Log.Error($"The news \"{Log.Escape(payload)}\" could not be handled: {e.GetType().Name}: {e.Message}");
        }
    }

    public void Dispose()
    {
        stopping.Cancel();
        try { running.Wait(TimeSpan.FromSeconds(5)); }
        catch (AggregateException) { }
        stopping.Dispose();
    }
}
