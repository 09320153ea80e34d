namespace Platform.Services.Store;

/// <summary>The store stand-in's operations on the database server.</summary>
public static class StoreCalls
{
    /// <summary>A confirmed purchase: the store answers with a receipt signed where no game holds the key.</summary>
    public const string Receipt = "store.receipt";

    /// <summary>The caller's paid purchases not finished yet, each with its receipt and payload.</summary>
    public const string Unfinished = "store.unfinished";

    /// <summary>A purchase delivered: the store hands it over no more.</summary>
    public const string Finish = "store.finish";
}
