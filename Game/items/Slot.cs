namespace Game.items;

/// <summary>One place for one item in a slot list.</summary>
public class Slot
{
    public ItemData? itemData;

    /// <summary>The view showing this slot, if any.</summary>
    public SlotObject? slotObject;

    public bool isLock;
    public int slotId = -1;
    public string slotType = SlotType.InventorySlot;

    /// <summary>
    /// The stored value of an entry that could not be read as an item (a malformed string, a code the
    /// catalogue does not have, or a value that is not text at all), as JSON exactly as it was stored. The
    /// slot keeps it and writes it back unchanged, so the entry survives later saves; no game rule uses it.
    /// Null when the slot holds a readable item or nothing.
    /// </summary>
    public string? unreadStoredJson;

    public Slot() { }

    public Slot(int slotId, string slotType)
    {
        this.slotId = slotId;
        this.slotType = slotType;
    }

    /// <summary>Nothing is kept here: no item and no unread stored entry. Only such a slot may take a new item.</summary>
    public bool IsEmpty => itemData == null && unreadStoredJson == null;

    /// <summary>
    /// A new unlocked slot with the same id, kind and view, holding a copy of the item made through its item
    /// string (fresh working prices), or the same unread entry.
    /// </summary>
    public Slot CopySlot() => new(slotId, slotType) { slotObject = slotObject, itemData = itemData?.Coppy(), unreadStoredJson = unreadStoredJson };

    /// <summary>The sorting score of the slot's item (-1 when empty); higher sorts first.</summary>
    public int GetSortScore() => itemData?.GetSortScore() ?? -1;

    /// <summary>What the "item" record keeps for this slot, as text: the item string, the unread entry (a
    /// stored text as it is, any other value as its JSON), or the empty text.</summary>
    public string StoredText() => itemData?.ItemToString() ?? (unreadStoredJson is { } json ? UnreadText(json) : "");

    /// <summary>What the "item" record keeps for this slot, as a JSON value.</summary>
    public string StoredJson() => StoredJson(itemData, unreadStoredJson);

    /// <summary>What the "item" record keeps for this slot, as a value to write: text, or the unread value as it was stored.</summary>
    public object StoredValue() => itemData != null || unreadStoredJson == null
        ? StoredText()
        : System.Text.Json.JsonDocument.Parse(unreadStoredJson).RootElement.Clone();

    /// <summary>The record's JSON value for an item or an unread entry (the empty text for neither).</summary>
    public static string StoredJson(ItemData? item, string? unreadJson) =>
        item != null ? Platform.Data.JsonText.Escape(item.ItemToString()) : unreadJson ?? "\"\"";

    static string UnreadText(string json)
    {
        using var doc = System.Text.Json.JsonDocument.Parse(json);
        return doc.RootElement.ValueKind == System.Text.Json.JsonValueKind.String ? doc.RootElement.GetString()! : json;
    }
}
