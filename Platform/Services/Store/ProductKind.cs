/*
 * Sorts products by kind; LocalStore assumes Consumable for uncatalogued unfinished purchases.
 */
namespace Platform.Services.Store;

public enum ProductKind { Consumable, NonConsumable, Subscription }
