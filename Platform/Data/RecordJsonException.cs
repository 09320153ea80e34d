namespace Platform.Data;

/// <summary>The text given to the record serialiser is not a JSON object (or a record nests without end).</summary>
public sealed class RecordJsonException(string message, Exception? inner = null) : Exception(message, inner);
