using System.Globalization;
using Platform.Cloud.Database;

namespace Game.shops.stock;

/// <summary>The eight slots of an activity counter as a trusted change reads it (stored as a list or as an object keyed by slot; missing slots are 0).</summary>
public static class StockSlots
{
    public static int[] Read(MutableData array) =>
        [.. Enumerable.Range(0, 8).Select(i => array.Child(i.ToString(CultureInfo.InvariantCulture)).AsInt())];
}
