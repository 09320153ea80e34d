namespace Game.shops.store;

/// <summary>The one place the game's purchase flows ask for their grants (the local decision by default).</summary>
public static class PurchaseGrants
{
    static IPurchaseGrant? service;

    public static IPurchaseGrant Service
    {
        get => service ??= new LocalPurchaseGrant();
        set => service = value;
    }
}
