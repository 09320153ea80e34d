namespace Platform.Cloud.Database;

/// <summary>What a query sorts children by.</summary>
public enum QueryOrder
{
    /// <summary>By key (integers first, then text): the order of a plain reference.</summary>
    Key,

    /// <summary>By the value at a child path of each child (missing first, then false, true, numbers, text, objects).</summary>
    Child,

    /// <summary>By each child's own value, in the same type order.</summary>
    Value,
}
