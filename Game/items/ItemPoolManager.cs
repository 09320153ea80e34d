using Platform.Core;
using Platform.Engine;

namespace Game.items;

/// <summary>
/// The catalogue service: turns item strings back into items. The catalogue is loaded on the first look-up
/// from <see cref="ItemPoolSource"/> (the "ItemPool" asset of the "item" bundle).
/// </summary>
public sealed class ItemPoolManager : Behaviour
{
    public static ItemPoolManager? instance;

    /// <summary>Where the first look-up takes the catalogue from; the bundle registry sets it.</summary>
    public static Func<ItemPool?>? ItemPoolSource { get; set; }

    public ItemPool? itemPoolData;

    bool loaded;
    bool reportedMissing;

    protected override void OnCreate() => Singleton.FirstWins(ref instance, this);

    protected override void OnDestroyed()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }

    /// <summary>A new instance for the item string, or null when it is empty, malformed or names no catalogue item.</summary>
    public ItemData? GetItemByString(string? data) => ReadItemString(data, out var item) == ItemStringStatus.Ok ? item : null;

    /// <summary>
    /// Reads an item string and says why when it gives no item. A malformed string is logged; an unknown code
    /// is not (the caller decides what an absent item means). Options that the item's pool lacks are dropped.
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
        if (!EnsureLoaded()) return ItemStringStatus.NoCatalogue;

        var definition = itemPoolData!.itemList.FirstOrDefault(d => d != null && d.itemCode == parts.Code && d.itemIcon != null);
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

    /// <summary>
    /// Loads the catalogue once it is available. A failed load is reported (once) and tried again by the next
    /// look-up, so that a catalogue that comes late does not leave every later look-up empty.
    /// </summary>
    bool EnsureLoaded()
    {
        if (loaded) return true;
        itemPoolData ??= ItemPoolSource?.Invoke();
        if (itemPoolData == null)
        {
            if (!reportedMissing) Log.Error("The item catalogue \"ItemPool\" of the \"item\" bundle is not available; items cannot be read.");
            reportedMissing = true;
            return false;
        }
        loaded = true;
        return true;
    }
}
