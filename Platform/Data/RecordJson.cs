using System.Buffers;
using System.Collections;
using System.Diagnostics.CodeAnalysis;
using System.Text;
using System.Text.Json;
using Platform.Core;

namespace Platform.Data;

/// <summary>
/// The JSON record serialiser. Keys are the public instance fields (not properties), base class first and
/// then in declaration order; readonly, static and [NonSerialized] fields and fields of types it cannot
/// write are left out. Values: whole numbers, float/double (shortest round-trip text; NaN and infinities as
/// text), bool, string, enums as their number, List&lt;T&gt;, one-dimensional arrays, Dictionary&lt;string, T&gt;
/// and nested [Serializable] records. A null string is written as "", a null list or array as [], a null
/// dictionary or record as {} (which reads back as a record with its defaults).
/// Reading overwrites: absent keys, unknown keys and nulls leave the object as it was; a value of the wrong
/// type is skipped with a warning and the other fields still load. Only text that is not a JSON object at
/// all is an error (<see cref="RecordJsonException"/>, or false from the Try forms).
/// </summary>
public static class RecordJson
{
    /// <summary>The deepest nesting written or read; a record graph with a cycle stops here.</summary>
    public const int MaxDepth = 64;

    public static string ToJson(object record, bool indented = false)
    {
        ArgumentNullException.ThrowIfNull(record);
        var buffer = new ArrayBufferWriter<byte>();
        using (var writer = JsonText.CreateWriter(buffer, indented))
            WriteRecord(writer, record, RecordShape.ForRoot(record.GetType()), 1);
        return Encoding.UTF8.GetString(buffer.WrittenSpan);
    }

    /// <summary>A new record filled from JSON; throws <see cref="RecordJsonException"/> for text that is not a JSON object.</summary>
    public static T FromJson<T>(string json) where T : new()
    {
        object record = new T();
        Overwrite(json, record);
        return (T)record;
    }

    public static bool TryFromJson<T>(string json, [MaybeNullWhen(false)] out T record) where T : new()
    {
        object target = new T();
        var ok = TryOverwrite(json, target);
        record = ok ? (T)target : default;
        return ok;
    }

    /// <summary>Sets the fields named in the JSON object; throws <see cref="RecordJsonException"/> for text that is not one.</summary>
    public static void Overwrite(string json, object target)
    {
        ArgumentNullException.ThrowIfNull(target);
        var shape = RecordShape.ForRoot(target.GetType());
        using var doc = Parse(json);
        new RecordReader(shape.Type.Name).ReadInto(doc.RootElement, target, shape, "");
    }

    /// <summary>Like <see cref="Overwrite"/>, but malformed text only logs a warning and changes nothing.</summary>
    public static bool TryOverwrite(string json, object target)
    {
        try
        {
            Overwrite(json, target);
            return true;
        }
        catch (RecordJsonException e)
        {
            Log.Warning($"JSON for {target.GetType().Name} not applied: {e.Message}");
            return false;
        }
    }

    static JsonDocument Parse(string json)
    {
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(json ?? "", new JsonDocumentOptions { MaxDepth = MaxDepth });
        }
        catch (JsonException e)
        {
            throw new RecordJsonException("the text is not valid JSON (" + e.Message + ")", e);
        }
        if (doc.RootElement.ValueKind == JsonValueKind.Object) return doc;
        var kind = doc.RootElement.ValueKind;
        doc.Dispose();
        throw new RecordJsonException($"a record needs a JSON object, the text holds {RecordReader.Describe(kind)}");
    }

    static void WriteRecord(Utf8JsonWriter writer, object? record, RecordShape shape, int depth)
    {
        CheckDepth(depth, shape);
        writer.WriteStartObject();
        if (record != null)
        {
            foreach (var field in shape.Fields)
            {
                writer.WritePropertyName(field.Name);
                WriteValue(writer, field.Info.GetValue(record), field.Shape, depth);
            }
        }
        writer.WriteEndObject();
    }

    static void WriteValue(Utf8JsonWriter writer, object? value, RecordShape shape, int depth)
    {
        switch (shape.Kind)
        {
            case ShapeKind.Integer or ShapeKind.Enum:
                if (shape.TypeCode == TypeCode.UInt64) writer.WriteNumberValue(Convert.ToUInt64(value, System.Globalization.CultureInfo.InvariantCulture));
                else writer.WriteNumberValue(Convert.ToInt64(value, System.Globalization.CultureInfo.InvariantCulture));
                break;
            case ShapeKind.Float:
                if (shape.TypeCode == TypeCode.Single) JsonText.WriteNumber(writer, (float)value!);
                else JsonText.WriteNumber(writer, (double)value!);
                break;
            case ShapeKind.Bool:
                writer.WriteBooleanValue((bool)value!);
                break;
            case ShapeKind.String:
                JsonText.WriteString(writer, (string?)value);
                break;
            case ShapeKind.List or ShapeKind.Array:
                CheckDepth(depth + 1, shape);
                writer.WriteStartArray();
                if (value is IList items)
                    foreach (var item in items) WriteValue(writer, item, shape.Element!, depth + 1);
                writer.WriteEndArray();
                break;
            case ShapeKind.Dictionary:
                CheckDepth(depth + 1, shape);
                writer.WriteStartObject();
                if (value is IDictionary entries)
                {
                    foreach (DictionaryEntry entry in entries)
                    {
                        writer.WritePropertyName((string)entry.Key);
                        WriteValue(writer, entry.Value, shape.Element!, depth + 1);
                    }
                }
                writer.WriteEndObject();
                break;
            case ShapeKind.Record:
                WriteRecord(writer, value, shape, depth + 1);
                break;
        }
    }

    static void CheckDepth(int depth, RecordShape shape)
    {
        if (depth > MaxDepth)
            throw new RecordJsonException($"values nest deeper than {MaxDepth} levels at {shape.Type.Name}; the fields probably form a cycle");
    }
}
