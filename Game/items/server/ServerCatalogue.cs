using Game.shell.data;
using Platform.Core;

namespace Game.items.server;

/// <summary>
/// The item catalogue as the database server checks items against it: the copy built into the game
/// (Content/item/ItemPool.json), read once, without icons or looks. What passes from outside or between
/// players into a stored bag (a mail's reward, a trade) is an item only when this catalogue has its code.
/// </summary>
public static class ServerCatalogue
{
    const string CatalogueFile = "item/ItemPool.json";

    static readonly Lazy<ItemPool?> shipped = new(Load);
    static ItemPool? replaced;

    /// <summary>The catalogue built into the game; null (logged) when the game was built without it. Tests put their own in.</summary>
    public static ItemPool? Shipped
    {
        get => replaced ?? shipped.Value;
        internal set => replaced = value;
    }

    static ItemPool? Load()
    {
        var json = BuiltInContent.Read(CatalogueFile);
        var pool = json == null ? null : ItemPoolLoader.Load(json);
        if (pool == null) Log.Error("The database server has no item catalogue: it places no item in any bag.");
        return pool;
    }
}
