/*
 * Tests RecordTable.Read, which takes the array under a named key of a JSON text and returns the
 * records that can be used. A record is kept when it fits the type and the given check returns
 * null; otherwise a warning names the source and index. Text without such an array gives an empty
 * result and a logged error. LogCapture collects the log lines for the assertions.
 */
using Platform.Core;
using Platform.Data;
using Tests.Text;

namespace Tests.Data;

public class RecordTableTests
{
    [Serializable]
    public sealed class Row
    {
        public string name = "";
        public int count;
        public List<string> tags = [];
    }

    /// <summary>
    /// Returns the reason for refusing a row, or null to accept it; the reason ends up in the
    /// warning.
    /// </summary>
    static string? Check(Row r) => r.name.Length == 0 ? "it has no name" : null;

    /// <summary>Each record stands alone: the sound ones are kept in order, every other one is logged with its
    /// place and reason and costs nothing else.</summary>
    [Fact]
    public void Bad_records_are_logged_and_left_out_the_rest_kept()
    {
        using var log = new LogCapture();
        // rows[1] is dropped whole for its text count, whereas an unknown key and the comma after
        // the last record do no harm.
        const string json = """
            { "rows": [
                { "name": "a", "count": 1, "tags": ["x"] },
                { "name": "b", "count": "many" },
                { "count": 3 },
                12,
                { "name": "c", "unknown": true },
            ] }
            """;
        var rows = RecordTable.Read<Row>(json, "rows", "test.json", Check);

        Assert.Equal(["a", "c"], rows.Select(r => r.name));
        Assert.Equal(["x"], rows[0].tags);
        var warnings = log.Lines.Where(l => l.level == LogLevel.Warning).Select(l => l.message).ToList();
        Assert.Contains(warnings, m => m.Contains("test.json, rows[1]") && m.Contains("does not fit"));
        Assert.Contains(warnings, m => m.Contains("test.json, rows[2]") && m.Contains("it has no name"));
        Assert.Contains(warnings, m => m.Contains("test.json, rows[3]") && m.Contains("not a record"));
    }

    /// <summary>
    /// The last case has the right key but an object under it, which does not count as a table.
    /// </summary>
    [Theory]
    [InlineData("not json")]
    [InlineData("[1, 2]")]
    [InlineData("""{ "other": [] }""")]
    [InlineData("""{ "rows": { "name": "a" } }""")]
    public void Text_that_is_no_table_gives_no_records_and_an_error(string json)
    {
        using var log = new LogCapture();
        Assert.Empty(RecordTable.Read<Row>(json, "rows", "test.json", Check));
        Assert.Contains(log.Lines, l => l.level == LogLevel.Error && l.message.Contains("test.json"));
    }
}
