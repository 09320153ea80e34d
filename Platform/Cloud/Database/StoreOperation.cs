namespace Platform.Cloud.Database;

/// <summary>One row change of the persisted tree (rows are leaves keyed by their full path).</summary>
internal readonly record struct StoreOperation(StoreOperation.Kinds Kind, string Path, string? LeafJson = null)
{
    public enum Kinds
    {
        /// <summary>Insert or replace the leaf row at the path.</summary>
        Upsert,

        /// <summary>Delete the leaf row at the path.</summary>
        DeleteLeaf,

        /// <summary>Delete every row below the path (the path's own row is not included).</summary>
        DeleteBelow,
    }
}
