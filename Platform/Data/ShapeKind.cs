namespace Platform.Data;

/// <summary>How the record serialiser writes and reads one C# type.</summary>
internal enum ShapeKind { Integer, Float, Bool, String, Enum, List, Array, Dictionary, Record }
