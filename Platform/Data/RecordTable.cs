using System.Text.Json;
using Platform.Core;

namespace Platform.Data;

/// <summary>
/// Reads a table of records from data text: <c>{ "listKey": [ { record }, ... ] }</c>, each record with the
/// field names of <typeparamref name="T"/> as keys (the record serialiser's rules). A record is kept only
/// when every value fits its field and the table's own check passes; any other record is logged with its
/// place and the reason, and left out, so that one slip in a data file costs that record and nothing else.
/// Text that is not such a table gives an empty list and an error in the log.
/// </summary>
public static class RecordTable
{
    static readonly JsonDocumentOptions options = new() { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip, MaxDepth = RecordJson.MaxDepth };

    /// <param name="check">The table's own rules for one record: null when it is sound, else why not.</param>
    public static List<T> Read<T>(string json, string listKey, string source, Func<T, string?>? check = null) where T : new()
    {
        var records = new List<T>();
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(json ?? "", options);
        }
        catch (JsonException e)
        {
            Log.Error($"{source} is not valid JSON ({e.Message}); none of its records are used.");
            return records;
        }
        using (document)
        {
            if (document.RootElement.ValueKind != JsonValueKind.Object || !document.RootElement.TryGetProperty(listKey, out var list)
                || list.ValueKind != JsonValueKind.Array)
            {
                Log.Error($"{source} has no \"{listKey}\" list; none of its records are used.");
                return records;
            }
            var index = 0;
            foreach (var element in list.EnumerateArray())
            {
                var where = $"{source}, {listKey}[{index++}]";
                if (element.ValueKind != JsonValueKind.Object)
                {
                    Log.Warning($"{where} is {RecordReader.Describe(element.ValueKind)}, not a record; it is left out.");
                    continue;
                }
                var record = new T();
                var shape = RecordShape.ForRoot(typeof(T));
                var reader = new RecordReader(where);
                reader.ReadInto(element, record, shape, "");
                var problem = reader.SkippedValues > 0 ? "a value does not fit its field" : check?.Invoke(record);
                if (problem != null)
                {
                    Log.Warning($"{where} is left out: {problem}.");
                    continue;
                }
                records.Add(record);
            }
        }
        return records;
    }
}
