using Platform.Core;

namespace Game.items;

/// <summary>
/// A reward string read: item strings joined by ",", where an entry with the code "diamond" or "coin" is an
/// amount of that currency ("diamond|100|,ENERGY002|1|"). Mails, quests, events and reward codes carry them;
/// the reader pays nothing itself.
/// </summary>
public sealed class RewardList
{
    public const string Diamond = "diamond";
    public const string Coin = "coin";

    public int DiamondAmount { get; private set; }
    public int CoinAmount { get; private set; }

    /// <summary>The item entries in order, each with the count its string gave.</summary>
    public List<ItemData> Items { get; } = [];

    /// <summary>The count each item entry's string asks for, beside <see cref="Items"/>: for an item that does
    /// not stack (read as one piece) the number of pieces the entry stands for.</summary>
    public List<int> Counts { get; } = [];

    /// <summary>Entries that gave nothing (malformed, or a code the catalogue lacks), as they stood.</summary>
    public List<string> UnreadEntries { get; } = [];

    public static RewardList Read(string? text, ItemPoolManager? pool)
    {
        var list = new RewardList();
        if (string.IsNullOrEmpty(text)) return list;
        foreach (var entry in text.Split(','))
        {
            if (entry.Length == 0) continue;
            var code = entry.Split('|')[0];
            bool read;
            if (code is Diamond or Coin) read = list.AddCurrency(entry, code);
            else if (pool?.GetItemByString(entry) is { } item)
            {
                list.Items.Add(item);
                list.Counts.Add(ItemStringParts.TryParse(entry, out _)?.Count ?? item.count);
                read = true;
            }
            else read = false;
            if (!read) list.UnreadEntries.Add(entry);
        }
        return list;
    }

    /// <summary>"diamond|100|" or "coin|100": a non-negative whole amount and nothing else.</summary>
    public static bool TryCurrency(string entry, out int amount)
    {
        amount = 0;
        var fields = entry.Split('|');
        return (fields.Length == 2 || (fields.Length == 3 && fields[2].Length == 0)) && ItemStringParts.TryDigits(fields[1], out amount);
    }

    bool AddCurrency(string entry, string code)
    {
        if (!TryCurrency(entry, out var amount))
        {
            Log.Warning($"Bad currency entry {LogText.Quote(entry)} in a reward list");
            return false;
        }
        var total = (long)(code == Diamond ? DiamondAmount : CoinAmount) + amount;
        if (total > int.MaxValue)
        {
            Log.Warning($"Currency entry {LogText.Quote(entry)} takes the reward list's {code} past the largest amount");
            return false;
        }
        if (code == Diamond) DiamondAmount = (int)total;
        else CoinAmount = (int)total;
        return true;
    }
}
