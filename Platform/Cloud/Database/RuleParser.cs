using System.Globalization;

namespace Platform.Cloud.Database;

/// <summary>
/// The parser of rule conditions: a small expression language, turned into closures over a
/// <see cref="RuleContext"/>. Nothing in a condition is ever run as code; the only names are the ones below.
/// <code>
///   literals   'text' "text" 12 1.5 true false null
///   names      auth.uid (null when not signed in), auth.role ('gm' for game masters, else null),
///              auth (null when not signed in), now (server ms),
///              data (the node before), newData (the node after), root (the tree before), $captured keys
///   methods    s.child(path) s.hasChild(path) s.val() s.exists() s.isNumber() s.isString() s.isBoolean()
///              s.isTrue() (the boolean true, or a text that reads "true" in any case: <see cref="DataNode.ReadsAsTrue"/>)
///              t.contains(text) (whether a text, such as a captured key, holds another)
///              t.length() (the number of characters of a text, such as a value read with val())
///              t.toNumber() (the whole number a text writes in plain decimal, such as a captured key: "0", or up to
///              15 digits without a leading zero; null for any other text)
///   operators  ( )  !  -x  + -  == != &lt; &lt;= &gt; &gt;=  &amp;&amp;  ||   (+ joins text when either side is text)
/// </code>
/// </summary>
internal sealed class RuleParser
{
    public const int MaxLength = 4096;
    const int MaxNesting = 64;

    /// <summary>What "auth" is when someone is signed in (only its null-ness and its uid can be used).</summary>
    static readonly object SignedIn = new();

    /// <summary>The two truth values, boxed once: a condition is evaluated for every write and listener view.</summary>
    static readonly object True = true, False = false;

    /// <summary>
    /// The parts of the text an expression makes, for the expressions made only of text literals and captured
    /// keys joined with "+": a child path such as 'GlobalData/BanList/' + $uid is then walked key by key,
    /// without joining the text and cutting it up again at every evaluation.
    /// </summary>
    readonly Dictionary<Func<RuleContext, object?>, List<(string? Text, int Capture)>> texts = new(ReferenceEqualityComparer.Instance);

    readonly string text;
    readonly IReadOnlyList<string> captures;
    readonly List<Token> tokens = [];
    int pos;
    int nesting;
    bool looksAtNodes;

    RuleParser(string text, IReadOnlyList<string> captures)
    {
        this.text = text;
        this.captures = captures;
    }

    /// <summary>
    /// Compiles a condition; <paramref name="captures"/> are the "$" names in scope, outermost first.
    /// <paramref name="looksAtNodes"/> tells whether it names "data" or "newData", the nodes where it stands:
    /// one that names neither sees only the caller, the captured keys, the stored tree and the clock.
    /// </summary>
    public static Func<RuleContext, object?> Compile(string text, IReadOnlyList<string> captures, out bool looksAtNodes)
    {
        if (text.Length > MaxLength) throw new FormatException($"the condition is longer than {MaxLength} characters");
        var p = new RuleParser(text, captures);
        p.Tokenize();
        var e = p.ParseOr();
        if (p.Peek.Kind != TokenKind.End) throw p.Error("unexpected " + p.Peek.Describe());
        looksAtNodes = p.looksAtNodes;
        return e;
    }

    // ---- grammar ----

    Func<RuleContext, object?> ParseOr()
    {
        var left = ParseAnd();
        while (Accept("||"))
        {
            var l = left;
            var r = ParseAnd();
            left = c => Box(Bool(l(c), "||") || Bool(r(c), "||"));
        }
        return left;
    }

    Func<RuleContext, object?> ParseAnd()
    {
        var left = ParseComparison();
        while (Accept("&&"))
        {
            var l = left;
            var r = ParseComparison();
            left = c => Box(Bool(l(c), "&&") && Bool(r(c), "&&"));
        }
        return left;
    }

    Func<RuleContext, object?> ParseComparison()
    {
        var left = ParseSum();
        foreach (var op in new[] { "==", "!=", "<=", ">=", "<", ">" })
        {
            if (!Accept(op)) continue;
            var l = left;
            var r = ParseSum();
            return op switch
            {
                "==" => c => Box(Same(l(c), r(c))),
                "!=" => c => Box(!Same(l(c), r(c))),
                _ => c => Box(Order(l(c), r(c), op)),
            };
        }
        return left;
    }

    Func<RuleContext, object?> ParseSum()
    {
        var left = ParseUnary();
        while (true)
        {
            if (Accept("+"))
            {
                var l = left;
                var r = ParseUnary();
                left = c => Add(l(c), r(c));
                if (texts.TryGetValue(l, out var lt) && texts.TryGetValue(r, out var rt)) texts[left] = [.. lt, .. rt];
            }
            else if (Accept("-"))
            {
                var l = left;
                var r = ParseUnary();
                left = c => Number(l(c), "-") - Number(r(c), "-");
            }
            else return left;
        }
    }

    Func<RuleContext, object?> ParseUnary()
    {
        if (++nesting > MaxNesting) throw Error("the condition is nested too deeply");
        try
        {
            if (Accept("!"))
            {
                var e = ParseUnary();
                return c => Box(!Bool(e(c), "!"));
            }
            if (Accept("-"))
            {
                var e = ParseUnary();
                return c => -Number(e(c), "-");
            }
            return ParsePostfix();
        }
        finally { nesting--; }
    }

    Func<RuleContext, object?> ParsePostfix()
    {
        var e = ParsePrimary();
        while (Accept("."))
        {
            var name = Expect(TokenKind.Name, "a method name");
            Expect("(");
            var args = new List<Func<RuleContext, object?>>();
            if (!Accept(")"))
            {
                do args.Add(ParseOr());
                while (Accept(","));
                Expect(")");
            }
            e = Method(e, name, args);
        }
        return e;
    }

    Func<RuleContext, object?> Method(Func<RuleContext, object?> target, Token name, List<Func<RuleContext, object?>> args)
    {
        var arity = name.Text is "child" or "hasChild" or "contains" ? 1 : 0;
        if (name.Text is not ("child" or "hasChild" or "val" or "exists" or "isNumber" or "isString" or "isBoolean" or "isTrue" or "contains" or "length" or "toNumber"))
            throw Error($"unknown method \"{name.Text}\"", name);
        if (args.Count != arity) throw Error($"{name.Text}() takes {arity} argument{(arity == 1 ? "" : "s")}", name);
        var method = name.Text;
        var arg = arity == 1 ? args[0] : null;
        if (method == "contains")
            return c => target(c) is string text && arg!(c) is string part
                ? text.Contains(part, StringComparison.Ordinal)
                : throw new RuleEvaluationException("contains() takes a text and is called on a text");
        if (method == "length")
            return c => target(c) is string text ? (double)text.Length : throw new RuleEvaluationException("length() is called on a text");
        if (method == "toNumber")
            return c => target(c) is string text ? WholeNumber(text) : throw new RuleEvaluationException("toNumber() is called on a text");
        var walk = arg != null && texts.TryGetValue(arg, out var parts) ? KeyWalk(parts) : null;
        return c =>
        {
            if (target(c) is not RuleSnapshot s) throw new RuleEvaluationException($"{method}() needs a node (data, newData, root or a child of one)");
            if (method is "child" or "hasChild")
            {
                DataNode? found;
                string[]? keys = null;
                if (walk != null) found = Walk(s.Node, walk, c.Captures);
                else
                {
                    keys = ChildKeys(arg!(c));
                    found = DataNode.At(s.Node, keys);
                }
                // Where the child stands matters only to an evaluation that collects what it read.
                var at = s.Path == null || c.Reads == null ? null : DataPath.Join(s.Path, keys != null ? string.Join('/', keys) : Joined(walk!, c.Captures));
                if (method == "child") return new RuleSnapshot(found, at);
                if (at != null) c.Reads!.Add(at);
                return Box(found != null);
            }
            // What the stored tree said decides the outcome: a later write there may change it.
            if (s.Path != null) c.Reads?.Add(s.Path);
            return method switch
            {
                "val" => s.Node == null ? null : s.Node.IsLeaf ? Plain(s.Node.Scalar) : throw new RuleEvaluationException("val() of a node with children"),
                "exists" => Box(s.Node != null),
                "isNumber" => Box(s.Node?.IsNumber == true),
                "isString" => Box(s.Node?.Text != null),
                "isTrue" => Box(s.Node?.ReadsAsTrue == true),
                _ => Box(s.Node?.Boolean != null),
            };
        };
    }

    /// <summary>
    /// The keys of a child path made of text literals and captured keys, each key a literal or a capture's
    /// index; null when a capture would be joined to other text within one key, or the path would not be a
    /// valid one (such paths are cut up at evaluation, as any other text, and fail there as before).
    /// </summary>
    static List<(string? Key, int Capture)>? KeyWalk(List<(string? Text, int Capture)> parts)
    {
        var keys = new List<(string? Key, int Capture)>();
        // Whether the text so far ends between two keys (at the start, or after a "/").
        var atBoundary = true;
        for (var i = 0; i < parts.Count; i++)
        {
            var (text, capture) = parts[i];
            if (text == null)
            {
                var nextStartsKey = i + 1 == parts.Count || parts[i + 1].Text is ['/', ..];
                if (!atBoundary || !nextStartsKey) return null;
                keys.Add((null, capture));
                atBoundary = false;
                continue;
            }
            if (text.Length == 0) continue;
            if (!atBoundary && text[0] != '/') return null;
            foreach (var key in text.Split('/', StringSplitOptions.RemoveEmptyEntries))
            {
                if (!DataPath.IsValidKey(key)) return null;
                keys.Add((key, -1));
            }
            atBoundary = text[^1] == '/';
        }
        return keys.Count is > 0 and <= DataPath.MaxDepth ? keys : null;
    }

    /// <summary>The node at a child path made by <see cref="KeyWalk"/> (a captured key is a valid key already).</summary>
    static DataNode? Walk(DataNode? node, List<(string? Key, int Capture)> keys, List<string> captures)
    {
        foreach (var (key, capture) in keys)
        {
            if (node == null) return null;
            node = node.Child(key ?? captures[capture]);
        }
        return node;
    }

    static string Joined(List<(string? Key, int Capture)> keys, List<string> captures) =>
        string.Join('/', keys.Select(k => k.Key ?? captures[k.Capture]));

    Func<RuleContext, object?> ParsePrimary()
    {
        var t = Next();
        switch (t.Kind)
        {
            case TokenKind.Number:
                {
                    object v = double.Parse(t.Text, CultureInfo.InvariantCulture);
                    return _ => v;
                }
            case TokenKind.String:
                {
                    var v = t.Text;
                    Func<RuleContext, object?> literal = _ => v;
                    texts[literal] = [(v, -1)];
                    return literal;
                }
            case TokenKind.Capture:
                {
                    var index = LastIndexOf(t.Text);
                    if (index < 0) throw Error($"\"{t.Text}\" is not a key captured on this rule's path", t);
                    Func<RuleContext, object?> captured = c => c.Captures[index];
                    texts[captured] = [(null, index)];
                    return captured;
                }
            case TokenKind.Name:
                switch (t.Text)
                {
                    case "true": return _ => True;
                    case "false": return _ => False;
                    case "null": return _ => null;
                    case "now": return c => (double)c.Now;
                    // Where "data" stands is kept only for an evaluation that collects what it read.
                    case "data":
                        looksAtNodes = true;
                        return c => new RuleSnapshot(c.Data, c.Reads == null ? "" : c.Path);
                    case "newData":
                        looksAtNodes = true;
                        return c => new RuleSnapshot(c.NewData, null);
                    case "root": return c => c.Root;
                    case "auth":
                        if (Peek.Text == "." && pos + 1 < tokens.Count && tokens[pos + 1].Text is "uid" or "role")
                        {
                            var field = tokens[pos + 1].Text;
                            pos += 2;
                            return field == "uid" ? c => c.Uid : c => c.Uid == null ? null : c.Role;
                        }
                        return c => c.Uid == null ? null : SignedIn;
                }
                throw Error($"unknown name \"{t.Text}\"", t);
            default:
                if (t.Text == "(")
                {
                    var e = ParseOr();
                    Expect(")");
                    return e;
                }
                throw Error("expected a value but found " + t.Describe(), t);
        }
    }

    int LastIndexOf(string capture)
    {
        for (var i = captures.Count - 1; i >= 0; i--)
            if (captures[i] == capture) return i;
        return -1;
    }

    // ---- values ----

    /// <summary>
    /// The number a text writes in plain decimal digits: "0", or at most 15 digits without a leading zero (so
    /// the number is exact, and each number has one such text); null for any other text ("01", "-1", "1.0",
    /// "1e3", " 1", other scripts' digits).
    /// </summary>
    static object? WholeNumber(string text)
    {
        if (text.Length is 0 or > 15 || (text[0] == '0' && text.Length > 1)) return null;
        long n = 0;
        foreach (var ch in text)
        {
            if (!char.IsAsciiDigit(ch)) return null;
            n = n * 10 + (ch - '0');
        }
        return (double)n;
    }

    static object? Plain(object? scalar) => scalar is long l ? (double)l : scalar;

    static object Box(bool b) => b ? True : False;

    static bool Bool(object? v, string op) => v as bool? ?? throw new RuleEvaluationException($"\"{op}\" needs true or false, not {Describe(v)}");

    static double Number(object? v, string op) => v as double? ?? throw new RuleEvaluationException($"\"{op}\" needs a number, not {Describe(v)}");

    static bool Same(object? a, object? b)
    {
        if (a is RuleSnapshot || b is RuleSnapshot) throw new RuleEvaluationException("a node cannot be compared; use val() or exists()");
        return Equals(a, b);
    }

    static bool Order(object? a, object? b, string op)
    {
        int c;
        if (a is double x && b is double y) c = x.CompareTo(y);
        else if (a is string s && b is string t) c = string.CompareOrdinal(s, t);
        else throw new RuleEvaluationException($"\"{op}\" compares two numbers or two texts, not {Describe(a)} and {Describe(b)}");
        return op switch { "<" => c < 0, "<=" => c <= 0, ">" => c > 0, _ => c >= 0 };
    }

    static object Add(object? a, object? b)
    {
        if (a is double x && b is double y) return x + y;
        if (a is string || b is string) return Text(a) + Text(b);
        throw new RuleEvaluationException($"\"+\" adds numbers or joins text, not {Describe(a)} and {Describe(b)}");
    }

    static string Text(object? v) => v switch
    {
        string s => s,
        double d => d.ToString("R", CultureInfo.InvariantCulture),
        bool b => b ? "true" : "false",
        null => "null",
        _ => throw new RuleEvaluationException("a node cannot be joined to text; use val()"),
    };

    static string[] ChildKeys(object? v)
    {
        if (v is not string path) throw new RuleEvaluationException("child() needs a text path");
        try { return DataPath.Split(path); }
        catch (ArgumentException e) { throw new RuleEvaluationException(e.Message); }
    }

    static string Describe(object? v) => v switch
    {
        null => "null",
        RuleSnapshot => "a node",
        string => "text",
        double => "a number",
        bool => "a bool",
        _ => "auth",
    };

    // ---- tokens ----

    enum TokenKind { Name, Capture, Number, String, Symbol, End }

    readonly record struct Token(TokenKind Kind, string Text, int Column)
    {
        public string Describe() => Kind switch
        {
            TokenKind.End => "the end of the condition",
            TokenKind.String => "a text literal",
            _ => $"\"{Text}\"",
        };
    }

    Token Peek => tokens[pos];

    Token Next() => tokens[pos < tokens.Count - 1 ? pos++ : pos];

    bool Accept(string symbol)
    {
        if (Peek.Kind is TokenKind.Symbol && Peek.Text == symbol)
        {
            pos++;
            return true;
        }
        return false;
    }

    void Expect(string symbol)
    {
        if (!Accept(symbol)) throw Error($"expected \"{symbol}\" but found {Peek.Describe()}");
    }

    Token Expect(TokenKind kind, string what)
    {
        if (Peek.Kind != kind) throw Error($"expected {what} but found {Peek.Describe()}");
        return Next();
    }

    FormatException Error(string message, Token? at = null) => new($"{message} (column {(at ?? Peek).Column + 1})");

    void Tokenize()
    {
        var i = 0;
        while (i < text.Length)
        {
            var c = text[i];
            if (char.IsWhiteSpace(c)) { i++; continue; }
            var start = i;
            if (char.IsAsciiLetter(c) || c == '_' || c == '$')
            {
                i++;
                while (i < text.Length && (char.IsAsciiLetterOrDigit(text[i]) || text[i] == '_')) i++;
                var word = text[start..i];
                if (word == "$") throw new FormatException($"\"$\" must be followed by a name (column {start + 1})");
                tokens.Add(new Token(c == '$' ? TokenKind.Capture : TokenKind.Name, word, start));
            }
            else if (char.IsAsciiDigit(c))
            {
                while (i < text.Length && char.IsAsciiDigit(text[i])) i++;
                if (i + 1 < text.Length && text[i] == '.' && char.IsAsciiDigit(text[i + 1]))
                {
                    i++;
                    while (i < text.Length && char.IsAsciiDigit(text[i])) i++;
                }
                tokens.Add(new Token(TokenKind.Number, text[start..i], start));
            }
            else if (c is '\'' or '"')
            {
                var sb = new System.Text.StringBuilder();
                i++;
                while (true)
                {
                    if (i >= text.Length) throw new FormatException($"unterminated text literal (column {start + 1})");
                    var ch = text[i++];
                    if (ch == c) break;
                    if (ch == '\\')
                    {
                        if (i >= text.Length) throw new FormatException($"unterminated text literal (column {start + 1})");
                        ch = text[i++];
                        if (ch is not ('\\' or '\'' or '"' or '/')) throw new FormatException($"unknown escape \"\\{ch}\" (column {i - 1})");
                    }
                    sb.Append(ch);
                }
                tokens.Add(new Token(TokenKind.String, sb.ToString(), start));
            }
            else
            {
                var two = i + 1 < text.Length ? text.Substring(i, 2) : "";
                if (two is "==" or "!=" or "<=" or ">=" or "&&" or "||")
                {
                    tokens.Add(new Token(TokenKind.Symbol, two, start));
                    i += 2;
                }
                else if ("<>!+-().,".Contains(c))
                {
                    tokens.Add(new Token(TokenKind.Symbol, c.ToString(), start));
                    i++;
                }
                else throw new FormatException($"unexpected character '{c}' (column {start + 1})");
            }
        }
        tokens.Add(new Token(TokenKind.End, "", text.Length));
    }
}
