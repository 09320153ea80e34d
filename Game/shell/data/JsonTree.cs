using System.Text.Json;

namespace Game.shell.data;

/// <summary>
/// JSON text as plain values (dictionaries, lists, numbers, text, bools), so that a whole record made as
/// JSON can be one part of a multi-path update.
/// </summary>
public static class JsonTree
{
    /// <summary>Throws <see cref="JsonException"/> for text that is not JSON.</summary>
    public static object? Parse(string json)
    {
        using var doc = JsonDocument.Parse(json);
        return Plain(doc.RootElement);
    }

    public static object? Plain(JsonElement e) => e.ValueKind switch
    {
        JsonValueKind.Object => e.EnumerateObject().ToDictionary(p => p.Name, p => Plain(p.Value)),
        JsonValueKind.Array => e.EnumerateArray().Select(Plain).ToList(),
        JsonValueKind.String => e.GetString(),
        JsonValueKind.Number => e.TryGetInt64(out var l) ? l : e.GetDouble(),
        JsonValueKind.True => true,
        JsonValueKind.False => false,
        _ => null,
    };
}
