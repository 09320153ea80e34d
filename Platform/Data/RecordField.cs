using System.Reflection;

namespace Platform.Data;

/// <summary>One serialised field of a record type: its key is the field name.</summary>
internal sealed record RecordField(FieldInfo Info, RecordShape Shape)
{
    public string Name => Info.Name;
}
