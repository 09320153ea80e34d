namespace Platform.Services.Store;

/// <summary>The verdict on a receipt; only <see cref="Valid"/> may lead to a grant.</summary>
public enum ReceiptCheck { Valid, Forged, WrongProduct, WrongBuyer, AlreadyConsumed }
