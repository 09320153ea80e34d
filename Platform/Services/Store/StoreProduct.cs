namespace Platform.Services.Store;

/// <summary>A product of the store's catalogue, with its price as the player's store would show it ("฿35.00").</summary>
public sealed record StoreProduct(string Id, ProductKind Kind, string LocalizedPrice, string Title = "");
