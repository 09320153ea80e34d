namespace Game.items;

/// <summary>An item's option pool: the lines that the forge may roll on it and that item strings name.</summary>
public sealed class ItemOption
{
    public List<ItemOptionData> optionList = [];

    /// <summary>A copy of the first line with that status code, or null when the pool has none.</summary>
    public ItemOptionData? GetItemOptionData(string statusType) =>
        optionList.FirstOrDefault(o => o.statusType == statusType)?.Copy();

    /// <summary>A copy of a line drawn uniformly, or null for an empty pool.</summary>
    public ItemOptionData? RandomOptionData() =>
        optionList.Count == 0 ? null : optionList[Random.Shared.Next(optionList.Count)].Copy();
}
