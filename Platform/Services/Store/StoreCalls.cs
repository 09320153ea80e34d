namespace Platform.Services.Store;

/// <summary>The store stand-in's operation on the database server.</summary>
public static class StoreCalls
{
    /// <summary>A confirmed purchase: the store answers with a receipt signed where no game holds the key.</summary>
    public const string Receipt = "store.receipt";
}
