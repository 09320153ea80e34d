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
/// ".validate" must hold on every node that a write changes (and every ancestor of a write) that has one,
/// a node the write removes included: there "newData" does not exist. So a rule on a flag holds whether the
/// flag itself is removed, its record is rewritten without it, or a parent of the record is replaced.
/// Operator connections are not checked here at all.
/// </para>
/// </summary>
public sealed class AccessRules
{
    public const string DefaultPath = "Content/database.rules.json";

    readonly RuleNode root;

    AccessRules(RuleNode root)
    {
        this.root = root;
        root.MarkValidation();
        Layout = TreeLayout.From(root);
    }

    /// <summary>How the stored tree is kept: what is loaded on use and what is indexed (the ".loadOnUse" and ".indexOn" marks).</summary>
    internal TreeLayout Layout { get; }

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

    /// <summary>
    /// Whether the caller may read a path. <paramref name="reads"/>, when given, collects the stored paths the
    /// answer depends on, so that a listener can be checked again when one of them changes.
    /// </summary>
    internal bool CanRead(DatabaseIdentity who, string path, DataNode? tree, long now, HashSet<string>? reads = null)
    {
        var context = RuleContext.Take(who.Uid, who.Role, tree, tree, now, reads);
        try
        {
            var node = root;
            var keys = Keys(path);
            for (var depth = 0; ; depth++)
            {
                context.At(keys, depth);
                if (node.Read != null && node.Read.Holds(context)) return true;
                if (depth == keys.Length) return false;
                node = node.Child(keys[depth], context.Captures);
                if (node == null) return false;
            }
        }
        finally { RuleContext.Give(context); }
    }

    /// <summary>
    /// Whether writes at these paths (each cut into its keys), turning <paramref name="before"/> into
    /// <paramref name="after"/>, may be made. <paramref name="grants"/> receives the nodes whose ".write"
    /// granted them (the records written), so that the caller can bound their size. A condition that does not
    /// look at "data" or "newData" is evaluated once for each set of captured keys it meets here: the keys of
    /// one record written under one rule text are decided by one evaluation (unless
    /// <paramref name="shareOutcomes"/> is false).
    /// </summary>
    internal bool CanWrite(DatabaseIdentity who, IReadOnlyList<string[]> paths, DataNode? before, DataNode? after, long now, List<Grant>? grants = null, bool shareOutcomes = true)
    {
        var context = RuleContext.Take(who.Uid, who.Role, before, after, now, sharesOutcomes: shareOutcomes);
        try
        {
            for (var i = 0; i < paths.Count; i++)
            {
                var keys = paths[i];
                context.Captures.Clear();
                if (!WriteGranted(keys, context, grants)) return false;
                context.Captures.Clear();
                if (!Validates(keys, context)) return false;
            }
            return true;
        }
        finally { RuleContext.Give(context); }
    }

    /// <summary>A node whose ".write" granted a write: the first <see cref="Depth"/> of <see cref="Keys"/>.</summary>
    internal readonly record struct Grant(string[] Keys, int Depth)
    {
        public string Path => string.Join('/', Keys, 0, Depth);
    }

    bool WriteGranted(string[] keys, RuleContext context, List<Grant>? grants)
    {
        var node = root;
        for (var depth = 0; ; depth++)
        {
            context.At(keys, depth);
            if (node.Write != null && node.Write.HoldsOnce(context))
            {
                grants?.Add(new Grant(keys, depth));
                return true;
            }
            if (depth == keys.Length) return GrantedBelow(node, context, grants);
            node = node.Child(keys[depth], context.Captures);
            if (node == null) return false;
        }
    }

    /// <summary>With no grant at or above <see cref="RuleContext.Path"/>: is every changed child granted below?</summary>
    bool GrantedBelow(RuleNode node, RuleContext context, List<Grant>? grants)
    {
        var path = context.Path;
        var before = DataNode.At(context.OldRoot, path);
        var after = DataNode.At(context.NewRoot, path);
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
            var here = child?.Write != null && child.Write.HoldsOnce(context);
            if (here && grants != null)
            {
                var record = Keys(context.Path);
                grants.Add(new Grant(record, record.Length));
            }
            var granted = child != null && (here || GrantedBelow(child, context, grants));
            context.Captures.RemoveRange(mark, context.Captures.Count - mark);
            context.Path = path;
            if (!granted) return false;
        }
        return changed;
    }

    bool Validates(string[] keys, RuleContext context)
    {
        // Most writes meet no ".validate" on their way or below it: then neither tree is looked into.
        if (!ValidationOnWay(keys)) return true;
        var node = root;
        var before = context.OldRoot;
        var after = context.NewRoot;
        for (var depth = 0; ; depth++)
        {
            context.At(keys, depth, before, after);
            if (node.Validate != null && Touched(before, after) && !node.Validate.HoldsOnce(context)) return false;
            if (depth == keys.Length) return ValidatesBelow(node, context, before, after);
            node = node.Child(keys[depth], context.Captures);
            if (node == null) return true;
            before = before?.Child(keys[depth]);
            after = after?.Child(keys[depth]);
        }
    }

    /// <summary>Whether a ".validate" stands on a write's way down, or below its path.</summary>
    bool ValidationOnWay(string[] keys)
    {
        RuleNode? node = root;
        for (var depth = 0; node is { ValidatesHereOrBelow: true }; depth++)
        {
            if (node.Validate != null || depth == keys.Length) return true;
            node = node.Child(keys[depth]);
        }
        return false;
    }

    /// <summary>Walks every child the write changed, those it removed included; unchanged subtrees are skipped by reference.</summary>
    bool ValidatesBelow(RuleNode node, RuleContext context, DataNode? before, DataNode? after)
    {
        if (ReferenceEquals(before, after)) return true;
        var path = context.Path;
        foreach (var key in ChangedKeys(before, after))
        {
            var was = before?.Child(key);
            var now = after?.Child(key);
            if (!Touched(was, now)) continue;
            var mark = context.Captures.Count;
            var child = node.Child(key, context.Captures);
            context.StandAt(DataPath.Join(path, key), was, now);
            var ok = child == null || ((child.Validate == null || child.Validate.HoldsOnce(context)) && ValidatesBelow(child, context, was, now));
            context.Captures.RemoveRange(mark, context.Captures.Count - mark);
            context.StandAt(path, before, after);
            if (!ok) return false;
        }
        return true;
    }

    /// <summary>The keys of both sides' children (a leaf has none): those the write may have changed.</summary>
    static IEnumerable<string> ChangedKeys(DataNode? before, DataNode? after)
    {
        var old = before is { IsLeaf: false } ? before.Children : DataNode.NoChildren;
        var made = after is { IsLeaf: false } ? after.Children : DataNode.NoChildren;
        foreach (var key in made.Keys) yield return key;
        foreach (var key in old.Keys)
            if (!made.ContainsKey(key)) yield return key;
    }

    /// <summary>Whether a node exists before or after the write and is not the very same node.</summary>
    static bool Touched(DataNode? before, DataNode? after) => !ReferenceEquals(before, after) && (before != null || after != null);

    static string[] Keys(string path) => path.Length == 0 ? [] : path.Split('/');
}
