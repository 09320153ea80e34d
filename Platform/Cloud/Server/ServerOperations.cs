using System.Collections.Concurrent;
using System.Text.Json;
using Platform.Core;

namespace Platform.Cloud.Server;

/// <summary>
/// The named operations the database server runs for its clients over their database connection (or in
/// process for the embedded game): sign-in, the account stand-ins' tokens, store receipts, and whatever
/// trusted work is added with <see cref="Register{TArgs, TResult}"/>. Arguments and answers are JSON records
/// (web naming: camelCase). The server checks the caller's right before the operation runs; an operation
/// says "no" by throwing <see cref="OperationRefusal"/>, whose message goes back as it stands. Anything else
/// it throws is logged and answered with a plain failure, never with its details.
/// </summary>
public sealed class ServerOperations
{
    /// <summary>The longest operation name the wire takes.</summary>
    public const int MaxNameLength = 64;

    /// <summary>The refusal of a game masters' operation to anyone else.</summary>
    public const string NotGameMasterText = "This account is not a game master.";

    readonly ConcurrentDictionary<string, Entry> entries = new(StringComparer.Ordinal);

    public IReadOnlyCollection<string> Names => [.. entries.Keys];

    /// <summary>Adds an operation; a name is registered once.</summary>
    public void Register<TArgs, TResult>(string name, OperationAccess access, Func<OperationCall, TArgs, Task<TResult>> handler) where TArgs : class
    {
        if (name.Length == 0 || name.Length > MaxNameLength || name.Any(c => !char.IsAsciiLetterOrDigit(c) && c is not ('.' or '_')))
            throw new ArgumentException($"\"{name}\" is not a valid operation name (letters, digits, \".\" and \"_\", at most {MaxNameLength}).", nameof(name));
        var added = entries.TryAdd(name, new Entry(access, async (call, args) =>
        {
            TArgs? parsed;
            try { parsed = JsonSerializer.Deserialize<TArgs>(args.Span, JsonSerializerOptions.Web); }
            catch (JsonException e) { throw new OperationRefusal($"The request \"{name}\" is malformed: {e.Message}"); }
            if (parsed == null) throw new OperationRefusal($"The request \"{name}\" needs its arguments.");
            var result = await handler(call, parsed).ConfigureAwait(false);
            return JsonSerializer.SerializeToUtf8Bytes(result, JsonSerializerOptions.Web);
        }));
        if (!added) throw new InvalidOperationException($"The operation \"{name}\" is registered already.");
    }

    /// <summary>Runs an operation; the answer is its result as UTF-8 JSON. Throws <see cref="OperationRefusal"/> for every "no".</summary>
    internal async Task<byte[]> Invoke(OperationCall call, string name, ReadOnlyMemory<byte> args)
    {
        if (!entries.TryGetValue(name, out var entry)) throw new OperationRefusal($"The server has no operation \"{Log.Escape(name)}\".");
        if (entry.Access == OperationAccess.Operator && !call.IsOperator) throw new OperationRefusal("Only the operator may do this.");
        if (entry.Access is OperationAccess.SignedIn or OperationAccess.GameMaster && call.Uid == null) throw new OperationRefusal("Sign in first.");
        if (entry.Access == OperationAccess.GameMaster && call.Role != DatabaseHost.GameMasterRole) throw new OperationRefusal(NotGameMasterText);
        try { return await entry.Run(call, args).ConfigureAwait(false); }
        catch (OperationRefusal) { throw; }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Log.Error($"The operation \"{name}\" called from {call.Peer} failed: {e.GetType().Name}: {e.Message}");
            throw new OperationRefusal($"The server could not complete \"{name}\". Please try again later.");
        }
    }

    sealed record Entry(OperationAccess Access, Func<OperationCall, ReadOnlyMemory<byte>, Task<byte[]>> Run);
}
