using System.Globalization;
using System.Text;

namespace Game.shops.cards;

/// <summary>
/// A shop card as a data file of the "diamondshop" bundle writes it: the items by code, the picture of a
/// several-item card by icon name ("Icon/BOX_STARTER") and its title as a key of the translated texts. The
/// database server reads the limited tabs' cards in this form (it needs no catalogue).
/// </summary>
[Serializable]
public sealed class DiamondItemRecord
{
    public int sellType;
    public string previewIcon = "";
    public string itemName = "";
    public int storeCount = 1;
    public List<string> item = [];
    public List<int> itemNum = [];
    public int diamond_cost = 50;
    public int addIndex;

    /// <summary>Null when the card is sound, else why not.</summary>
    public string? Problem()
    {
        if (sellType is not (0 or 1)) return $"sellType {sellType} is neither 0 (one item) nor 1 (several items)";
        if (item.Count == 0) return "a card needs at least one item";
        if (item.FirstOrDefault(c => c.Length == 0 || c.Contains('|') || c.Contains(',') || c.Contains('*')) is { } bad) return $"\"{bad}\" is not an item code";
        if (storeCount < 0) return "storeCount must not be negative";
        if (diamond_cost < 0) return "diamond_cost must not be negative";
        if (sellType == 1)
        {
            if (itemNum.Count != item.Count) return "a several-item card needs one count per item in itemNum";
            if (itemNum.Any(n => n < 1)) return "every count in itemNum must be at least 1";
            if (itemName.Length == 0) return "a several-item card needs its itemName";
        }
        return null;
    }

    /// <summary>
    /// What the card puts into the bag as a goods text: "CODE*count" entries joined by "," (a count of 1
    /// stands for the item's own count), the first item alone for a single-item card.
    /// </summary>
    public string GoodsText()
    {
        var text = new StringBuilder();
        var entries = sellType == 0 ? 1 : item.Count;
        for (var i = 0; i < entries; i++)
        {
            if (i > 0) text.Append(',');
            text.Append(item[i]).Append('*').Append((sellType == 0 ? 1 : itemNum[i]).ToString(CultureInfo.InvariantCulture));
        }
        return text.ToString();
    }
}
