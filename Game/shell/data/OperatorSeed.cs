using System.Text.Json;
using Platform.Cloud.Database;
using Platform.Cloud.Server;
using Platform.Core;

namespace Game.shell.data;

/// <summary>
/// Gives a new database the nodes that only the operators write ("NumServer", "Version/Android", a few
/// reward codes for play and tests), from
/// "Content/operator_seed.json", so the game can be played on one machine with nothing set up. Each value is
/// written only where the node is still missing, in a transaction, so an operator's value is never replaced
/// and two starts at once write it once.
/// </summary>
public static class OperatorSeed
{
    public const string DefaultPath = "Content/operator_seed.json";

    /// <summary>
    /// Opens this machine's database (the embedded one, which is also what `--db-server` serves) and seeds it
    /// through its own operator connection; the host stays open for whoever serves it, so the file is read once.
    /// </summary>
    /// <exception cref="DatabaseFileException">The database file is damaged or empty (and was left as it was).</exception>
    public static DatabaseHost OpenLocalDatabase()
    {
        var host = DatabaseHost.OpenFromSettings();
        try
        {
            SeedAsync(host.OperatorClient).GetAwaiter().GetResult();
            return host;
        }
        catch (Exception e) when (e is DatabaseException or IOException && host.Damage is { } damage)
        {
            // Found damaged while seeding: stop the way a damaged file stops the opening.
            host.Dispose();
            throw damage;
        }
        catch
        {
            host.Dispose();
            throw;
        }
    }

    /// <summary>
    /// The embedded game's start: opens and seeds this machine's database and makes it the game's database
    /// (<see cref="DatabaseClient.Default"/>, which closes it at the end), watched for damage found later
    /// (<see cref="LocalDataDamage"/>). Call it before anything else opens the file.
    /// </summary>
    public static void SeedLocalDatabase()
    {
        var host = OpenLocalDatabase();
        LocalDataDamage.Watch(host);
        DatabaseClient.Default = DatabaseClient.ForHost(host, ownsHost: true);
    }

    /// <summary>Writes the missing seed values through an operator connection; returns how many it wrote.</summary>
    public static async Task<int> SeedAsync(DatabaseClient operatorConnection, string? seedFile = null)
    {
        var file = seedFile ?? Find(DefaultPath);
        if (file == null)
        {
            Log.Warning($"No \"{DefaultPath}\" beside the game; the operator nodes are not seeded.");
            return 0;
        }
        var written = 0;
        foreach (var (path, value) in Leaves(File.ReadAllText(file)))
        {
            var outcome = await operatorConnection.Reference(path).RunTransaction(node =>
            {
                if (node.Exists) return false;
                node.Value = value;
                return true;
            }).ConfigureAwait(false);
            if (!outcome.Committed) continue;
            written++;
            // Reward codes are shared secrets: the log names their folder, never a code.
            Log.Info(path.StartsWith(DatabasePaths.RewardCodes + "/", StringComparison.Ordinal)
                ? $"Seeded a reward code under \"{DatabasePaths.RewardCodes}\"."
                : $"Seeded the operator node \"{path}\".");
        }
        return written;
    }

    /// <summary>Every leaf of the seed file with its slash path; throws <see cref="JsonException"/> for a broken file.</summary>
    static IEnumerable<(string Path, object? Value)> Leaves(string json)
    {
        using var doc = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        var leaves = new List<(string, object?)>();
        Walk(doc.RootElement, "", leaves);
        return leaves;
    }

    static void Walk(JsonElement e, string path, List<(string, object?)> leaves)
    {
        if (e.ValueKind != JsonValueKind.Object)
        {
            leaves.Add((path, JsonTree.Plain(e)));
            return;
        }
        foreach (var p in e.EnumerateObject()) Walk(p.Value, path.Length == 0 ? p.Name : path + "/" + p.Name, leaves);
    }

    static string? Find(string relative) =>
        new[] { AppContext.BaseDirectory, Directory.GetCurrentDirectory() }.Select(d => Path.Combine(d, relative)).FirstOrDefault(File.Exists);
}
