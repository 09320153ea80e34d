using System.Buffers;
using System.Globalization;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace Platform.Data;

/// <summary>
/// JSON text helpers shared by the record serialiser, the preferences file and the bundle manifest, and open
/// to code that builds JSON by hand (slot lists, chat messages). Strings keep Thai and emoji as they are,
/// so that stored records stay readable and compare equal to what the player typed.
/// </summary>
public static class JsonText
{
    /// <summary>The quoted JSON literal of a text (null gives "").</summary>
    public static string Escape(string? text)
    {
        text ??= "";
        var sb = new StringBuilder(text.Length + 2);
        sb.Append('"');
        for (var i = 0; i < text.Length; i++)
        {
            var c = text[i];
            switch (c)
            {
                case '"': sb.Append("\\\""); break;
                case '\\': sb.Append("\\\\"); break;
                case '\n': sb.Append("\\n"); break;
                case '\r': sb.Append("\\r"); break;
                case '\t': sb.Append("\\t"); break;
                case '\b': sb.Append("\\b"); break;
                case '\f': sb.Append("\\f"); break;
                default:
                    if (c < ' ' || c == '\u2028' || c == '\u2029') AppendUnicodeEscape(sb, c);
                    else if (char.IsHighSurrogate(c) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
                    {
                        sb.Append(c).Append(text[i + 1]);
                        i++;
                    }
                    // A lone surrogate cannot be written as UTF-8; the escape keeps the text valid JSON.
                    else if (char.IsSurrogate(c)) AppendUnicodeEscape(sb, c);
                    else sb.Append(c);
                    break;
            }
        }
        sb.Append('"');
        return sb.ToString();
    }

    static void AppendUnicodeEscape(StringBuilder sb, char c) =>
        sb.Append("\\u").Append(((int)c).ToString("x4", CultureInfo.InvariantCulture));

    internal static Utf8JsonWriter CreateWriter(IBufferWriter<byte> output, bool indented) =>
        // Property names go through the relaxed encoder (Thai stays readable); string values use Escape.
        new(output, new JsonWriterOptions { Indented = indented, Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping });

    internal static void WriteString(Utf8JsonWriter writer, string? value) =>
        writer.WriteRawValue(Escape(value), skipInputValidation: true);

    /// <summary>Writes a number in its shortest round-trip form; NaN and infinities, which JSON lacks, as text.</summary>
    internal static void WriteNumber(Utf8JsonWriter writer, double value)
    {
        if (double.IsFinite(value)) writer.WriteNumberValue(value);
        else WriteString(writer, value.ToString(CultureInfo.InvariantCulture));
    }

    internal static void WriteNumber(Utf8JsonWriter writer, float value)
    {
        if (float.IsFinite(value)) writer.WriteNumberValue(value);
        else WriteString(writer, value.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>A number, or a number stored as text ("1.5", "NaN").</summary>
    internal static bool TryGetDouble(JsonElement element, out double value)
    {
        value = 0;
        return element.ValueKind switch
        {
            // 1e400 parses as infinity; it is out of range, not infinite.
            JsonValueKind.Number => element.TryGetDouble(out value) && double.IsFinite(value),
            JsonValueKind.String => TryParseNumberText(element.GetString() ?? "", out value),
            _ => false,
        };
    }

    static bool TryParseNumberText(string text, out double value) =>
        double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out value)
        && (double.IsFinite(value) || text.Trim() is "NaN" or "Infinity" or "-Infinity");

    /// <summary>A whole number, or one stored as text; "5.0" and "5e3" count, "5.5" does not.</summary>
    internal static bool TryGetInteger(JsonElement element, out decimal value)
    {
        value = 0;
        var ok = element.ValueKind switch
        {
            JsonValueKind.Number => element.TryGetDecimal(out value),
            JsonValueKind.String => decimal.TryParse(element.GetString(), NumberStyles.Float, CultureInfo.InvariantCulture, out value),
            _ => false,
        };
        return ok && value == decimal.Truncate(value);
    }
}
