using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;

namespace Platform.Data;

/// <summary>
/// What the record serialiser knows about a type, worked out once per type. Nested records must be marked
/// [Serializable], as in the usual engine rule: a behaviour's fields that point at scene objects, sprites or
/// services are then left out instead of being walked as if they were data.
/// </summary>
internal sealed class RecordShape
{
    static readonly ConcurrentDictionary<Type, RecordShape?> nested = new();
    static readonly ConcurrentDictionary<Type, RecordShape> roots = new();

    RecordField[]? fields;
    Dictionary<string, RecordField>? fieldsByName;

    RecordShape(Type type, ShapeKind kind, RecordShape? element = null)
    {
        Type = type;
        Kind = kind;
        Element = element;
        TypeCode = Type.GetTypeCode(kind == ShapeKind.Enum ? Enum.GetUnderlyingType(type) : type);
    }

    public Type Type { get; }
    public ShapeKind Kind { get; }

    /// <summary>The element shape of a list or array, the value shape of a dictionary.</summary>
    public RecordShape? Element { get; }

    /// <summary>The number type of an Integer, Float or Enum shape.</summary>
    public TypeCode TypeCode { get; }

    /// <summary>Public instance fields, base class first, each class in declaration order.</summary>
    public RecordField[] Fields => fields ??= CollectFields(Type);

    public RecordField? Find(string key)
    {
        var byName = fieldsByName ??= Fields.ToDictionary(f => f.Name, StringComparer.Ordinal);
        return byName.GetValueOrDefault(key);
    }

    /// <summary>The shape of a top-level object: any class or struct, [Serializable] or not.</summary>
    public static RecordShape ForRoot(Type type) =>
        roots.GetOrAdd(type, t => For(t) is { Kind: ShapeKind.Record } s ? s : new RecordShape(t, ShapeKind.Record));

    /// <summary>The shape of a field, element or value type, or null when the serialiser leaves it out.</summary>
    public static RecordShape? For(Type type)
    {
        if (nested.TryGetValue(type, out var known)) return known;
        var shape = Build(type);
        return nested.GetOrAdd(type, shape);
    }

    static RecordShape? Build(Type type)
    {
        if (type.IsEnum) return new RecordShape(type, ShapeKind.Enum);
        switch (Type.GetTypeCode(type))
        {
            case TypeCode.SByte or TypeCode.Byte or TypeCode.Int16 or TypeCode.UInt16 or TypeCode.Int32
                or TypeCode.UInt32 or TypeCode.Int64 or TypeCode.UInt64:
                return new RecordShape(type, ShapeKind.Integer);
            case TypeCode.Single or TypeCode.Double:
                return new RecordShape(type, ShapeKind.Float);
            case TypeCode.Boolean:
                return new RecordShape(type, ShapeKind.Bool);
            case TypeCode.String:
                return new RecordShape(type, ShapeKind.String);
        }
        if (type.IsArray)
            return type.GetArrayRank() == 1 && For(type.GetElementType()!) is { } item ? new RecordShape(type, ShapeKind.Array, item) : null;
        if (type.IsGenericType)
        {
            var definition = type.GetGenericTypeDefinition();
            var args = type.GetGenericArguments();
            if (definition == typeof(List<>))
                return For(args[0]) is { } item ? new RecordShape(type, ShapeKind.List, item) : null;
            if (definition == typeof(Dictionary<,>) && args[0] == typeof(string))
                return For(args[1]) is { } value ? new RecordShape(type, ShapeKind.Dictionary, value) : null;
        }
        return IsNestedRecord(type) ? new RecordShape(type, ShapeKind.Record) : null;
    }

    static bool IsNestedRecord(Type type)
    {
        if (!type.IsDefined(typeof(SerializableAttribute), inherit: false)) return false;
        // The runtime's own serialisable types (DateTime, collections) have no public data fields to write.
        if (type.Assembly == typeof(object).Assembly || typeof(IEnumerable).IsAssignableFrom(type)) return false;
        if (type.IsValueType) return !type.IsPrimitive;
        return !type.IsAbstract && !type.ContainsGenericParameters && type.GetConstructor(Type.EmptyTypes) != null;
    }

    static RecordField[] CollectFields(Type type)
    {
        var chain = new List<Type>();
        for (var t = type; t != null && t != typeof(object) && t != typeof(ValueType); t = t.BaseType) chain.Add(t);
        chain.Reverse();
        var list = new List<RecordField>();
        foreach (var t in chain)
        {
            var declared = t.GetFields(BindingFlags.Public | BindingFlags.Instance | BindingFlags.DeclaredOnly)
                .OrderBy(f => f.MetadataToken);
            foreach (var f in declared)
            {
                if (f.IsInitOnly || f.IsDefined(typeof(NonSerializedAttribute), inherit: false)) continue;
                if (For(f.FieldType) is not { } shape) continue;
                // A field redeclared with "new" in a derived class takes the key over.
                list.RemoveAll(r => r.Name == f.Name);
                list.Add(new RecordField(f, shape));
            }
        }
        return [.. list];
    }

    /// <summary>A fresh value for a new list element or a record that was null.</summary>
    public object? CreateDefault() => Kind switch
    {
        ShapeKind.String => "",
        ShapeKind.Array => Array.CreateInstance(Element!.Type, 0),
        _ => Activator.CreateInstance(Type),
    };
}
