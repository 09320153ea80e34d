namespace Game.items;

/// <summary>The item catalogue: one definition per item code, searched in order.</summary>
public sealed class ItemPool
{
    public List<ItemData> itemList = [];

    /// <summary>Appends a definition unless this very object is already listed; true when it was added.</summary>
    public bool AddItem(ItemData item)
    {
        if (itemList.Any(i => ReferenceEquals(i, item))) return false;
        itemList.Add(item);
        return true;
    }
}
