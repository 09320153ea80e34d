using Platform.Core;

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

    /// <summary>
    /// Reads an item string into a new instance of its catalogue item and says why when it gives none. A
    /// malformed string is logged; an unknown code is not (the caller decides what an absent item means).
    /// Options that the item's pool lacks are dropped. Only reads the catalogue, so any thread may call it.
    /// </summary>
    public ItemStringStatus ReadItemString(string? data, out ItemData? item)
    {
        item = null;
        if (string.IsNullOrEmpty(data)) return ItemStringStatus.Empty;
        var parts = ItemStringParts.TryParse(data, out var problem);
        if (parts == null)
        {
            Log.Warning($"Bad item string {LogText.Quote(data)}: {problem}");
            return ItemStringStatus.Malformed;
        }

        var definition = itemList.FirstOrDefault(d => d != null && d.itemCode == parts.Code && d.itemIcon != null);
        if (definition == null) return ItemStringStatus.UnknownCode;

        item = definition.CopyDefinition();
        // Only the string's own options: options on a definition would otherwise be written out and read in
        // again in front of the parsed ones, growing with every save.
        item.itemOptionDataList.Clear();
        if (parts.Count > 1 && !item.canStack)
            Log.Warning($"Item string {LogText.Quote(data)}: {parts.Code} does not stack; count {parts.Count} read as 1");
        item.count = item.canStack ? parts.Count : 1;
        if (item.itemOption != null)
        {
            foreach (var (statusType, star) in parts.Options)
            {
                var option = item.itemOption.GetItemOptionData(statusType);
                if (option == null) continue;
                option.star = star;
                item.itemOptionDataList.Add(option);
            }
        }
        item.upgradeLevel = parts.Upgrade;
        return ItemStringStatus.Ok;
    }

    /// <summary>A new instance for the item string, or null when it is empty, malformed or names no catalogue item.</summary>
    public ItemData? GetItemByString(string? data) => ReadItemString(data, out var item) == ItemStringStatus.Ok ? item : null;
}
