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

    /// <summary>The catalogue, loaded on first use; null while it is not available.</summary>
    public ItemPool? Pool => EnsureLoaded() ? itemPoolData : null;

    /// <summary>A new instance for the item string, or null when it is empty, malformed or names no catalogue item.</summary>
    public ItemData? GetItemByString(string? data) => ReadItemString(data, out var item) == ItemStringStatus.Ok ? item : null;

    /// <summary>
    /// Reads an item string and says why when it gives no item (see <see cref="ItemPool.ReadItemString"/>);
    /// without a catalogue it gives <see cref="ItemStringStatus.NoCatalogue"/>.
    /// </summary>
    public ItemStringStatus ReadItemString(string? data, out ItemData? item)
    {
        item = null;
        if (string.IsNullOrEmpty(data)) return ItemStringStatus.Empty;
        if (ItemStringParts.TryParse(data, out var problem) == null)
        {
            Log.Warning($"Bad item string {LogText.Quote(data)}: {problem}");
            return ItemStringStatus.Malformed;
        }
        return EnsureLoaded() ? itemPoolData!.ReadItemString(data, out item) : ItemStringStatus.NoCatalogue;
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
