using System.Text.Json;
using Platform.Core;

namespace Platform.Cloud.Database;

/// <summary>
/// Who may read and write what. The rules file is JSON (comments allowed) under "rules": nested keys, or keys
/// holding several path levels ("GameServer/$server/User/$uid"), a "$name" level capturing any key, and the
/// conditions ".read", ".write" and ".validate" in the language of <see cref="RuleParser"/>.
/// <para>
/// A read or write is granted when a condition on the path or on one of its ancestors holds. A write that no
/// condition at or above its path grants is still granted when every child it changes is granted deeper down
/// (so a write that would also touch someone else's record is refused whole). Nothing is granted by default.
/// ".validate" must hold on every written node (and every ancestor of a write) that has one and still exists
/// after the write. Operator connections are not checked here at all.
/// </para>
/// </summary>
public sealed class AccessRules
{
    public const string DefaultPath = "Content/database.rules.json";

    readonly RuleNode root;

    AccessRules(RuleNode root) => this.root = root;

    /// <summary>Rules that grant nothing (when no rules file can be found, the database stays closed).</summary>
    public static AccessRules DenyAll { get; } = new(new RuleNode());

    /// <summary>Parses rules text; throws <see cref="RulesFormatException"/> with the place and the fault.</summary>
    public static AccessRules Parse(string json, string sourceName = "rules")
    {
        try
        {
            using var doc = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true, MaxDepth = 128 });
            if (doc.RootElement.ValueKind != JsonValueKind.Object || !doc.RootElement.TryGetProperty("rules", out var rules))
                throw new RulesFormatException($"{sourceName}: the file must be an object with a \"rules\" object.");
            var node = new RuleNode();
            node.Load(rules, "", []);
            return new AccessRules(node);
        }
        catch (JsonException e)
        {
            throw new RulesFormatException($"{sourceName}: not valid JSON ({e.Message})");
        }
        catch (RulesFormatException e) when (!e.Message.StartsWith(sourceName + ":", StringComparison.Ordinal))
        {
            throw new RulesFormatException($"{sourceName}: {e.Message}");
        }
    }

    public static AccessRules Load(string path) => Parse(File.ReadAllText(path), Path.GetFileName(path));

    /// <summary>
    /// The rules named by the "db.rules" setting, looked up next to the executable, then in the working
    /// folder. A missing file is logged and closes the database to clients; a malformed one throws.
    /// </summary>
    public static AccessRules LoadFromSettings()
    {
        var setting = Settings.Get("db.rules", DefaultPath);
        var found = Path.IsPathRooted(setting)
            ? (File.Exists(setting) ? setting : null)
            : new[] { AppContext.BaseDirectory, Directory.GetCurrentDirectory() }.Select(d => Path.Combine(d, setting)).FirstOrDefault(File.Exists);
        if (found == null)
        {
            Log.Error($"The database rules file \"{setting}\" was not found; clients may read and write nothing.");
            return DenyAll;
        }
        return Load(found);
    }

    internal bool CanRead(string? uid, string path, DataNode? tree, long now)
    {
        var context = new RuleContext { Uid = uid, Captures = [], OldRoot = tree, NewRoot = tree, Now = now };
        var node = root;
        var keys = Keys(path);
        for (var depth = 0; ; depth++)
        {
            context.SetPath(keys, depth);
            if (node.Read != null && node.Read.Holds(context)) return true;
            if (depth == keys.Length) return false;
            node = node.Child(keys[depth], context.Captures);
            if (node == null) return false;
        }
    }

    /// <summary>Whether writes at these paths, turning <paramref name="before"/> into <paramref name="after"/>, may be made.</summary>
    internal bool CanWrite(string? uid, IEnumerable<string> paths, DataNode? before, DataNode? after, long now)
    {
        foreach (var path in paths)
        {
            var keys = Keys(path);
            var context = new RuleContext { Uid = uid, Captures = [], OldRoot = before, NewRoot = after, Now = now };
            if (!WriteGranted(keys, context)) return false;
            context = new RuleContext { Uid = uid, Captures = [], OldRoot = before, NewRoot = after, Now = now };
            if (!Validates(keys, context)) return false;
        }
        return true;
    }

    bool WriteGranted(string[] keys, RuleContext context)
    {
        var node = root;
        for (var depth = 0; ; depth++)
        {
            context.SetPath(keys, depth);
            if (node.Write != null && node.Write.Holds(context)) return true;
            if (depth == keys.Length) return GrantedBelow(node, context);
            node = node.Child(keys[depth], context.Captures);
            if (node == null) return false;
        }
    }

    /// <summary>With no grant at or above <see cref="RuleContext.Path"/>: is every changed child granted below?</summary>
    bool GrantedBelow(RuleNode node, RuleContext context)
    {
        var path = context.Path;
        var before = context.OldNode;
        var after = context.NewNode;
        // Replacing a value itself (not just children) needs a grant right here.
        if (before is { IsLeaf: true } || after is { IsLeaf: true }) return false;
        var changed = false;
        foreach (var key in before?.Children.Keys.Union(after?.Children.Keys ?? []) ?? after?.Children.Keys ?? [])
        {
            if (DataNode.ValueEquals(before?.Child(key), after?.Child(key))) continue;
            changed = true;
            var mark = context.Captures.Count;
            var child = node.Child(key, context.Captures);
            context.Path = DataPath.Join(path, key);
            var granted = child != null && ((child.Write != null && child.Write.Holds(context)) || GrantedBelow(child, context));
            context.Captures.RemoveRange(mark, context.Captures.Count - mark);
            context.Path = path;
            if (!granted) return false;
        }
        return changed;
    }

    bool Validates(string[] keys, RuleContext context)
    {
        var node = root;
        for (var depth = 0; ; depth++)
        {
            context.SetPath(keys, depth);
            if (node.Validate != null && context.NewNode != null && !node.Validate.Holds(context)) return false;
            if (depth == keys.Length) return ValidatesBelow(node, context);
            node = node.Child(keys[depth], context.Captures);
            if (node == null) return true;
        }
    }

    bool ValidatesBelow(RuleNode node, RuleContext context)
    {
        var path = context.Path;
        var after = context.NewNode;
        if (after == null || after.IsLeaf) return true;
        foreach (var key in after.Children.Keys)
        {
            var mark = context.Captures.Count;
            var child = node.Child(key, context.Captures);
            context.Path = DataPath.Join(path, key);
            var ok = child == null || ((child.Validate == null || child.Validate.Holds(context)) && ValidatesBelow(child, context));
            context.Captures.RemoveRange(mark, context.Captures.Count - mark);
            context.Path = path;
            if (!ok) return false;
        }
        return true;
    }

    static string[] Keys(string path) => path.Length == 0 ? [] : path.Split('/');
}
