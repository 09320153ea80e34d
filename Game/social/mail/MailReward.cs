using Game.items;

namespace Game.social.mail;

/// <summary>
/// A mail's reward string read for its claim: the coins and diamonds it pays, summed in 64 bits, and its item
/// entries, each an item of the catalogue. An entry that is empty, or whose item code the catalogue does
/// not have, pays nothing and needs no slot; an entry that is not a reward at all (an amount that is not a
/// whole number, a broken item string) is <see cref="Malformed"/>, and a mail holding one is not paid.
/// </summary>
public sealed class MailReward
{
    public long Coins { get; private set; }
    public long Diamonds { get; private set; }

    /// <summary>The item entries in order: the entry as the mail holds it and its item, with the count it gives.</summary>
    public List<(string Entry, ItemData Item)> Items { get; } = [];

    public List<string> Malformed { get; } = [];

    /// <summary>Item entries whose code the catalogue does not have.</summary>
    public List<string> Unknown { get; } = [];

    public static MailReward Read(string? text, ItemPool? catalogue)
    {
        var reward = new MailReward();
        foreach (var entry in (text ?? "").Split(','))
        {
            if (entry.Length == 0) continue;
            var code = entry.Split('|')[0];
            if (code is RewardList.Diamond or RewardList.Coin)
            {
                if (!RewardList.TryCurrency(entry, out var amount)) reward.Malformed.Add(entry);
                else if (code == RewardList.Diamond) reward.Diamonds += amount;
                else reward.Coins += amount;
                continue;
            }
            ItemData? item = null;
            var status = catalogue?.ReadItemString(entry, out item) ?? ItemStringStatus.NoCatalogue;
            if (status == ItemStringStatus.Ok) reward.Items.Add((entry, item!));
            else if (status == ItemStringStatus.Malformed) reward.Malformed.Add(entry);
            else reward.Unknown.Add(entry);
        }
        return reward;
    }

    /// <summary>
    /// The free bag slots a claim asks for before it is sent: one for each item entry, and more where an
    /// entry needs more as the bag would take the entries in turn (stacks topped up to 99 first), counted by
    /// <paramref name="slotsFor"/> over the entries so far.
    /// </summary>
    public int SlotsNeeded(Func<IEnumerable<(ItemData Item, int Count)>, int> slotsFor)
    {
        var total = 0;
        var before = 0;
        for (var k = 1; k <= Items.Count; k++)
        {
            var upTo = slotsFor(Items.Take(k).Select(i => (i.Item, i.Item.COUNT)));
            total += Math.Max(1, upTo - before);
            before = upTo;
        }
        return total;
    }
}
