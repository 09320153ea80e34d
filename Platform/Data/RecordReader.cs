/*
 * Fills an existing object from a parsed JSON object, guided by the RecordShape of its type.
 * ReadInto matches keys to fields and hands each value to TryRead, which converts it by shape kind
 * and calls back into ReadInto for nested records and into TryReadSequence for lists and arrays. A
 * false result means the caller keeps what it had; mismatches also go through Skip, which logs
 * them and raises SkippedValues. That count is never reset, so RecordTable makes a new reader for
 * each record and drops the record when the count is above zero.
 */
using System.Collections;
using System.Globalization;
using System.Text.Json;
using Platform.Core;

namespace Platform.Data;

/// <summary>
/// Reads JSON values into record fields for <see cref="RecordJson"/>. Data comes from the database and from
/// downloads, so nothing in it may throw: a value that does not fit its field is reported and skipped.
/// </summary>
internal sealed class RecordReader(string rootName)
{
    /// <summary>Lists stored as objects keyed "0", "1", ... are filled up to their highest index; this caps it.</summary>
    public const int MaxKeyedListLength = 100_000;

    /// <summary>
    /// The path grows with each level and is logged after rootName, as in ".items[2].count".
    /// Recursion goes as deep as the JSON nests, which RecordJson and RecordTable cap at
    /// RecordJson.MaxDepth when they parse.
    /// </summary>
    public void ReadInto(JsonElement json, object target, RecordShape shape, string path)
    {
        foreach (var property in json.EnumerateObject())
        {
            var field = shape.Find(property.Name);
            // An unknown key is passed over without a log line or a count, so extra keys do not
            // cost a RecordTable record.
            if (field == null) continue;
            // The value must be set back even for a nested record: GetValue returns a boxed copy
            // of a struct, so the fields filled in the box reach the target only through SetValue.
            if (TryRead(property.Value, field.Shape, field.Info.GetValue(target), path + "." + field.Name, out var value))
                field.Info.SetValue(target, value);
        }
    }

    /// <summary>
    /// The current value matters only to the Record case; lists, arrays and dictionaries are built
    /// anew and replace the old one whole.
    /// </summary>
    bool TryRead(JsonElement json, RecordShape shape, object? current, string path, out object? value)
    {
        value = null;
        // Null is not counted as a skip. A field keeps its value, a dictionary entry is left out,
        // and a list element becomes the default through ReadElement.
        if (json.ValueKind == JsonValueKind.Null) return false;
        switch (shape.Kind)
        {
            case ShapeKind.Integer:
                if (JsonText.TryGetInteger(json, out var whole) && TryNarrow(whole, shape.TypeCode, out value)) return true;
                return Skip(path, "a whole number that fits " + shape.Type.Name, json);
            case ShapeKind.Enum:
                if (JsonText.TryGetInteger(json, out var number) && TryNarrow(number, shape.TypeCode, out var raw))
                {
                    // ToObject does not check that the number is a declared member, so an
                    // undeclared one is stored as it is.
                    value = Enum.ToObject(shape.Type, raw!);
                    return true;
                }
                return Skip(path, "the number of a " + shape.Type.Name, json);
            case ShapeKind.Float:
                if (JsonText.TryGetDouble(json, out var d))
                {
                    // A finite number too large for a float is refused: 1e300 casts to infinity,
                    // so value stays null. NaN and infinities that were already in d pass.
                    if (shape.TypeCode == TypeCode.Double) value = d;
                    else if (float.IsFinite((float)d) || !double.IsFinite(d)) value = (float)d;
                    if (value != null) return true;
                }
                return Skip(path, "a number that fits " + shape.Type.Name, json);
            case ShapeKind.Bool:
                if (json.ValueKind is JsonValueKind.True or JsonValueKind.False) value = json.GetBoolean();
                else if (json.ValueKind == JsonValueKind.String && bool.TryParse(json.GetString(), out var flag)) value = flag;
                return value != null || Skip(path, "true or false", json);
            case ShapeKind.String:
                // Numbers and flags keep their literal text, so a field that changed type loses nothing.
                value = json.ValueKind switch
                {
                    JsonValueKind.String => json.GetString(),
                    JsonValueKind.Number or JsonValueKind.True or JsonValueKind.False => json.GetRawText(),
                    _ => null,
                };
                return value != null || Skip(path, "a text", json);
            case ShapeKind.List or ShapeKind.Array:
                return TryReadSequence(json, shape, path, out value);
            case ShapeKind.Dictionary:
                if (json.ValueKind != JsonValueKind.Object) return Skip(path, "an object", json);
                var map = (IDictionary)shape.CreateDefault()!;
                // An entry that does not fit is dropped and the rest stay; for a repeated key the
                // last readable value wins.
                foreach (var property in json.EnumerateObject())
                    if (TryRead(property.Value, shape.Element!, null, path + "." + property.Name, out var entry)) map[property.Name] = entry;
                value = map;
                return true;
            case ShapeKind.Record:
                if (json.ValueKind != JsonValueKind.Object) return Skip(path, "an object", json);
                // A record field is overwritten in place (absent keys keep their values), like the top level.
                value = current ?? shape.CreateDefault()!;
                // Fields that fail inside are skipped one by one, so the record itself still
                // counts as read.
                ReadInto(json, value, shape, path);
                return true;
            default:
                return false;
        }
    }

    /// <summary>A list reads alike from [a, b] and from {"0": a, "1": b}; holes and bad elements get defaults.</summary>
    bool TryReadSequence(JsonElement json, RecordShape shape, string path, out object? value)
    {
        value = null;
        var element = shape.Element!;
        var items = new List<object?>();
        if (json.ValueKind == JsonValueKind.Array)
        {
            foreach (var item in json.EnumerateArray())
                items.Add(ReadElement(item, element, path + "[" + items.Count + "]"));
        }
        else if (json.ValueKind == JsonValueKind.Object)
        {
            var byIndex = new SortedDictionary<int, JsonElement>();
            foreach (var property in json.EnumerateObject())
            {
                // NumberStyles.None admits digits only, so "-1" and " 1" are refused. "1" and "01"
                // are the same index, and the later one wins.
                if (int.TryParse(property.Name, NumberStyles.None, CultureInfo.InvariantCulture, out var index) && index < MaxKeyedListLength)
                    byIndex[index] = property.Value;
                else
                    Log.Warning($"JSON record {rootName}{path}: key \"{Shorten(property.Name)}\" is not a list index below {MaxKeyedListLength}; the entry is skipped.");
            }
            // The highest index sets the length: keys "0" and "3" give 4 items, with defaults at 1
            // and 2. Max would throw on an empty set, hence the check.
            var count = byIndex.Count == 0 ? 0 : byIndex.Keys.Max() + 1;
            for (var i = 0; i < count; i++)
                items.Add(byIndex.TryGetValue(i, out var item) ? ReadElement(item, element, path + "[" + i + "]") : element.CreateDefault());
        }
        else return Skip(path, "a list", json);

        if (shape.Kind == ShapeKind.Array)
        {
            var array = Array.CreateInstance(element.Type, items.Count);
            for (var i = 0; i < items.Count; i++) array.SetValue(items[i], i);
            value = array;
        }
        else
        {
            var list = (IList)shape.CreateDefault()!;
            foreach (var item in items) list.Add(item);
            value = list;
        }
        return true;
    }

    /// <summary>
    /// A default stands in for a bad element so that the later ones keep their index.
    /// </summary>
    object? ReadElement(JsonElement json, RecordShape shape, string path) =>
        TryRead(json, shape, null, path, out var value) ? value : shape.CreateDefault();

    /// <summary>
    /// Each arm boxes its own number type, which SetValue and IList.Add need, as a boxed long does
    /// not go into an int field. Decimal holds the full long and ulong ranges exactly; 300 for a
    /// Byte matches no arm and gives null.
    /// </summary>
    static bool TryNarrow(decimal n, TypeCode code, out object? value)
    {
        value = code switch
        {
            TypeCode.SByte when n is >= sbyte.MinValue and <= sbyte.MaxValue => (sbyte)n,
            TypeCode.Byte when n is >= byte.MinValue and <= byte.MaxValue => (byte)n,
            TypeCode.Int16 when n is >= short.MinValue and <= short.MaxValue => (short)n,
            TypeCode.UInt16 when n is >= ushort.MinValue and <= ushort.MaxValue => (ushort)n,
            TypeCode.Int32 when n is >= int.MinValue and <= int.MaxValue => (int)n,
            TypeCode.UInt32 when n is >= uint.MinValue and <= uint.MaxValue => (uint)n,
            TypeCode.Int64 when n is >= long.MinValue and <= long.MaxValue => (long)n,
            TypeCode.UInt64 when n is >= ulong.MinValue and <= ulong.MaxValue => (ulong)n,
            _ => null,
        };
        return value != null;
    }

    /// <summary>How many values did not fit their fields (each was logged and left out).</summary>
    public int SkippedValues { get; private set; }

    /// <summary>
    /// The result is always false, so a caller can report and fail in one return.
    /// </summary>
    bool Skip(string path, string wanted, JsonElement found)
    {
        SkippedValues++;
        Log.Warning($"JSON record {rootName}{path}: expected {wanted}, found {Describe(found.ValueKind)}; the value is skipped.");
        return false;
    }

    public static string Describe(JsonValueKind kind) => kind switch
    {
        JsonValueKind.Object => "an object",
        JsonValueKind.Array => "a list",
        JsonValueKind.String => "a text",
        JsonValueKind.Number => "a number",
        JsonValueKind.True or JsonValueKind.False => "a flag",
        JsonValueKind.Null => "null",
        _ => "nothing",
    };

    static string Shorten(string key) => key.Length <= 40 ? key : key[..40] + "…";
}
