/*
 * Tests how RecordJson turns an object's fields into JSON and back, and how JsonText.Escape quotes
 * a text. The nested types are sample data: Status mixes supported field kinds with members that
 * must stay out, and the smaller ones serve rules such as a missing [Serializable], a struct, a
 * redeclared field or a cycle. FromJson builds a new object, while Overwrite and TryOverwrite
 * change an existing one and leave what the text does not give. Text that is no JSON object fails
 * the whole call; a single ill-fitting value costs a warning and that value.
 */
using System.Text.Json;
using Platform.Data;

namespace Tests.Data;

public class RecordJsonTests
{
    public enum Rank { Common, Rare, Epic }

    [Serializable]
    public class Reward
    {
        public string code = "";
        public int count = 1;
    }

    public class BaseStatus
    {
        public int maxHp = 100;
        public float dodge;
    }

    /// <summary>
    /// Neither this class nor its base is marked [Serializable], yet both are read and written: the
    /// attribute matters for the type of a field, not for the object passed in.
    /// </summary>
    public class Status : BaseStatus
    {
        public string? characterName = "";
        public long coin;
        public bool isBan;
        public Rank rank;
        public int[] tiersLevel = new int[4];
        public List<Reward> rewards = [];
        public Reward? best;
        public Dictionary<string, int> soul_used = [];
        public double ratio;
        /// <summary>
        /// This member and the four after it (readonly, untyped, static, property) are expected to
        /// be absent from the JSON.
        /// </summary>
        [NonSerialized] public string mailKey = "";
        public readonly int fixedValue = 7;
        public object? anything;
        public static int shared;
        public int Level { get; set; }
    }

    public class Plain
    {
        public int a;
    }

    public class Holder
    {
        public Plain? notSerializable;
        public Reward single = new();
    }

    [Serializable]
    public struct Point
    {
        public float x;
        public float y;
    }

    public class Placed
    {
        public Point position;
        public List<Point> path = [];
    }

    public class Renamed : BaseStatus
    {
        /// <summary>
        /// Hides the inherited int with a string of the same name, so two fields compete for one
        /// JSON key.
        /// </summary>
        public new string maxHp = "";
    }

    [Serializable]
    public class Node
    {
        public Node? next;
    }

    [Fact]
    public void WritesFieldsBaseFirstInDeclarationOrderWithEngineStyleValues()
    {
        // Level is set to show that properties are not written. Null text becomes "", a null
        // record {}, an enum its number (Epic is 2) and NaN a text.
        var status = new Status { maxHp = 5, dodge = 0.1f, characterName = null, coin = 9_000_000_000, rank = Rank.Epic, ratio = double.NaN, Level = 3 };
        status.rewards.Add(new Reward { code = "ไทย😀", count = 2 });
        status.soul_used["r1"] = 4;

        Assert.Equal(
            "{\"maxHp\":5,\"dodge\":0.1,\"characterName\":\"\",\"coin\":9000000000,\"isBan\":false,\"rank\":2," +
            "\"tiersLevel\":[0,0,0,0],\"rewards\":[{\"code\":\"ไทย😀\",\"count\":2}],\"best\":{}," +
            "\"soul_used\":{\"r1\":4},\"ratio\":\"NaN\"}",
            RecordJson.ToJson(status));
    }

    [Fact]
    public void RoundTripsEveryKindOfValue()
    {
        var status = new Status { maxHp = -3, dodge = 1e-7f, characterName = "สวัสดี \"quoted\"\n", coin = long.MinValue, isBan = true, rank = Rank.Rare, tiersLevel = [1, 2, 3], ratio = double.PositiveInfinity, best = new Reward { code = "SM0001", count = 9 } };
        status.rewards.Add(new Reward { code = "IRON", count = 3 });
        status.soul_used["w3"] = 8;

        var copy = RecordJson.FromJson<Status>(RecordJson.ToJson(status, indented: true));

        // Status has no equality of its own, so the two are compared as JSON. The checks after it
        // look at the values directly, since a value lost in writing would be missing from both
        // texts.
        Assert.Equal(RecordJson.ToJson(status), RecordJson.ToJson(copy));
        Assert.Equal(1e-7f, copy.dodge);
        Assert.Equal(double.PositiveInfinity, copy.ratio);
        Assert.Equal("SM0001", copy.best!.code);
    }

    [Fact]
    public void OverwriteLeavesAbsentKeysAndNullsAndUnknownKeysAlone()
    {
        var status = new Status { maxHp = 7, characterName = "Kept", coin = 40, best = new Reward { code = "A", count = 5 } };

        // best gives just a count, so the existing reward keeps its code "A". mailKey and
        // fixedValue are named in the text but must not be loaded.
        Assert.True(RecordJson.TryOverwrite("{\"coin\":41,\"characterName\":null,\"unknown\":[1,2],\"best\":{\"count\":6},\"mailKey\":\"x\",\"fixedValue\":1}", status));

        Assert.Equal((7, "Kept", 41L), (status.maxHp, status.characterName, status.coin));
        Assert.Equal(("A", 6), (status.best.code, status.best.count));
        Assert.Equal(("", 7), (status.mailKey, status.fixedValue));
    }

    /// <summary>
    /// An object's keys are positions, in any order: {"2":3,"0":1} gives length 3 with a hole at 1,
    /// filled by 0. The length comes from the text, so {} empties the four-element array that
    /// Status starts with.
    /// </summary>
    [Theory]
    [InlineData("[1,2,3]", "[{\"count\":1},{\"count\":2},{\"count\":3}]", "1,2,3")]
    [InlineData("{\"0\":1,\"1\":2,\"2\":3}", "{\"0\":{\"count\":1},\"1\":{\"count\":2},\"2\":{\"count\":3}}", "1,2,3")]
    [InlineData("{\"2\":3,\"0\":1}", "{\"2\":{\"count\":3},\"0\":{\"count\":1}}", "1,0,3")]
    [InlineData("{}", "{}", "")]
    [InlineData("[]", "[]", "")]
    public void ListsReadAlikeFromArraysAndFromObjectsKeyedByIndex(string numbers, string records, string expected)
    {
        var status = RecordJson.FromJson<Status>($"{{\"tiersLevel\":{numbers},\"rewards\":{records}}}");

        Assert.Equal(expected, string.Join(",", status.tiersLevel));
        // A hole in a list of records is a record with its defaults (count 1).
        Assert.Equal(expected.Replace("0", "1"), string.Join(",", status.rewards.Select(r => r.count)));
    }

    [Fact]
    public void NumbersAndFlagsStoredAsTextParse()
    {
        // 5.0 and 6e1 are whole numbers, so an int takes them as 5 and 60. A number read into a
        // string keeps its spelling, so 12.50 does not shrink to 12.5.
        var status = RecordJson.FromJson<Status>("{\"maxHp\":\" 42\",\"dodge\":\"0.5\",\"coin\":\"9000000000\",\"isBan\":\"True\",\"rank\":\"2\",\"ratio\":\"-Infinity\",\"tiersLevel\":[\"4\",5.0,6e1],\"characterName\":12.50}");

        Assert.Equal((42, 0.5f, 9_000_000_000L, true, Rank.Epic), (status.maxHp, status.dodge, status.coin, status.isBan, status.rank));
        Assert.Equal(double.NegativeInfinity, status.ratio);
        Assert.Equal([4, 5, 60], status.tiersLevel);
        Assert.Equal("12.50", status.characterName);
    }

    [Fact]
    public void MismatchedValuesAreSkippedWithAWarningAndTheOtherFieldsStillLoad()
    {
        using var folder = new TempDataFolder();
        var status = new Status { maxHp = 7, coin = 40, characterName = "Kept", isBan = true, rank = Rank.Rare };

        // Twelve values do not fit, with one warning each: seven plain fields, one array element,
        // three reward keys and one dictionary entry. coin fails because 1.5 is not whole, ratio
        // because 1e400 is beyond a double.
        RecordJson.Overwrite("{\"maxHp\":\"abc\",\"dodge\":1.5,\"coin\":1.5,\"characterName\":{},\"isBan\":1,\"rank\":\"Epic\"," +
            "\"tiersLevel\":[1,\"x\",3],\"rewards\":{\"0\":{\"count\":2},\"first\":{},\"-1\":{},\"999999999\":{}},\"soul_used\":{\"r1\":2,\"r2\":\"many\"}," +
            "\"best\":[],\"ratio\":1e400}", status);

        Assert.Equal((7, 1.5f, 40L, "Kept", true, Rank.Rare), (status.maxHp, status.dodge, status.coin, status.characterName, status.isBan, status.rank));
        // The bad element leaves a 0 so that 3 keeps its index; in soul_used the bad entry is
        // dropped, as no position depends on it.
        Assert.Equal([1, 0, 3], status.tiersLevel);
        Assert.Equal(2, Assert.Single(status.rewards).count);
        Assert.Equal(new Dictionary<string, int> { ["r1"] = 2 }, status.soul_used);
        Assert.Null(status.best);
        Assert.Equal(0, status.ratio);
        Assert.Contains(folder.Warnings, w => w.Contains("Status.maxHp") && w.Contains("found a text"));
        Assert.Contains(folder.Warnings, w => w.Contains("Status.tiersLevel[1]"));
        Assert.Contains(folder.Warnings, w => w.Contains("Status.soul_used.r2"));
        Assert.Contains(folder.Warnings, w => w.Contains("\"first\""));
        Assert.Equal(12, folder.Warnings.Count);
    }

    [Theory]
    [InlineData("{\"maxHp\":")]
    [InlineData("not json")]
    [InlineData("[1,2]")]
    [InlineData("\"text\"")]
    [InlineData("")]
    public void TextThatIsNotAJsonObjectIsAnErrorThatChangesNothing(string json)
    {
        using var folder = new TempDataFolder();
        // The same text fails in the manner of each entry point: FromJson throws, while the Try
        // forms return false.
        Assert.Throws<RecordJsonException>(() => RecordJson.FromJson<Status>(json));

        var status = new Status { maxHp = 9 };
        Assert.False(RecordJson.TryOverwrite(json, status));
        Assert.False(RecordJson.TryFromJson<Status>(json, out _));
        Assert.Equal(9, status.maxHp);
        Assert.Contains(folder.Warnings, w => w.StartsWith("JSON for Status not applied"));
    }

    [Fact]
    public void TypesThatAreNotSerializableRecordsAreLeftOut()
    {
        var holder = new Holder { notSerializable = new Plain { a = 1 } };

        Assert.Equal("{\"single\":{\"code\":\"\",\"count\":1}}", RecordJson.ToJson(holder));
        // Plain lacks [Serializable], so its key is ignored on reading too and a stays 1.
        RecordJson.Overwrite("{\"notSerializable\":{\"a\":2}}", holder);
        Assert.Equal(1, holder.notSerializable.a);
    }

    [Fact]
    public void StructRecordsAndRedeclaredFieldsWork()
    {
        var placed = new Placed { position = new Point { x = 1, y = 2 } };
        // Reading a struct field gives a copy, so the changed point has to be stored back into
        // placed. x stays 1 because the text gives y alone.
        RecordJson.Overwrite("{\"position\":{\"y\":5},\"path\":[{\"x\":3}]}", placed);

        Assert.Equal((1f, 5f), (placed.position.x, placed.position.y));
        Assert.Equal(3f, Assert.Single(placed.path).x);
        // The redeclared field appears once, as the derived class's string and in that class's
        // place after dodge; the hidden int is not written.
        Assert.Equal("{\"dodge\":0,\"maxHp\":\"high\"}", RecordJson.ToJson(new Renamed { maxHp = "high" }));
    }

    [Fact]
    public void ACycleOfRecordsIsReportedInsteadOfOverflowingTheStack()
    {
        var node = new Node();
        node.next = node;

        // A stack overflow cannot be caught in .NET and would end the test process, so the writer
        // has to stop by itself.
        Assert.Throws<RecordJsonException>(() => RecordJson.ToJson(node));
        Assert.Equal("{\"next\":{\"next\":{}}}", RecordJson.ToJson(new Node { next = new Node() }));
    }

    /// <summary>
    /// Thai letters and emoji pass through unescaped; quotes, backslashes and control characters
    /// are escaped, and null gives an empty literal.
    /// </summary>
    [Theory]
    [InlineData("ไทย😀", "\"ไทย😀\"")]
    [InlineData("say \"hi\"\\", "\"say \\\"hi\\\"\\\\\"")]
    [InlineData("a\nb\tc\u0001", "\"a\\nb\\tc\\u0001\"")]
    [InlineData(null, "\"\"")]
    public void EscapeGivesTheQuotedLiteral(string? text, string expected)
    {
        var literal = JsonText.Escape(text);

        Assert.Equal(expected, literal);
        Assert.Equal(text ?? "", JsonDocument.Parse(literal).RootElement.GetString());
    }

    [Fact]
    public void EscapeKeepsALoneSurrogateAsAnEscapeSoTheTextStaysValid()
    {
        var literal = JsonText.Escape("lone " + (char)0xD800);

        Assert.Equal("\"lone \\ud800\"", literal);
        // Checks just the kind, because GetString cannot return a text holding an unpaired
        // surrogate.
        Assert.Equal(JsonValueKind.String, JsonDocument.Parse(literal).RootElement.ValueKind);
    }
}
