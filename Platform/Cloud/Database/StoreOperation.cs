namespace Platform.Cloud.Database;

/// <summary>One row change of the persisted tree (rows are leaves keyed by their full path). An upsert carries
/// the leaf itself; the writer thread turns it into the row's JSON, off the thread that writes to the tree.</summary>
internal readonly record struct StoreOperation(StoreOperation.Kinds Kind, string Path, DataNode? Leaf = null)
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
