/*
 * Tells how a purchase ended; LocalStore requests receipts only on Success.
 */
namespace Platform.Services.Store;

public enum PurchaseStatus { Success, Failed, Cancelled }
