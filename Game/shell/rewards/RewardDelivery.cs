using Game.items;
using Game.shell.language;
using Game.shell.signin;
using Game.social;
using Platform.Core;
using Platform.Data;

namespace Game.shell.rewards;

/// <summary>
/// Puts rewarded items into the bag. A reward is never lost to a full bag: what does not fit goes to the
/// mailbox as a lost-item mail, the same mail the battle sends for drops that found no room.
/// </summary>
public static class RewardDelivery
{
    /// <summary>True when the units went into the bag; false when they were mailed instead. A count of 1 means
    /// the item's own count, as for the bag itself.</summary>
    public static bool AddToBag(ItemData item, int count)
    {
        if (CharacterInventory.AddItemToInventory(item, count)) return true;
        var units = count == 1 ? item.COUNT : count;
        if (units <= 0) return false;
        var mail = LostItemMail(item, units);
        if (Online_LoadData.mail is { } mailbox)
        {
            var entry = mailbox.Push();
            mail.mailKey = entry.Key ?? "";
            Online_LoadData.Observe(entry.SetRawJson(RecordJson.ToJson(mail)), "a lost-item mail");
        }
        MailBoxWindow.mailList.Add(mail);
        Log.Warning($"The bag had no room for {units} x {item.itemCode}; they were sent to the mailbox.");
        return false;
    }

    public const string BagFullMessage = "Your bag was full, so this reward was sent to your mailbox.";

    /// <summary>The lost-item mail that carries <paramref name="units"/> units of an item the bag had no room for.</summary>
    public static MailData LostItemMail(ItemData item, int units) => new()
    {
        mailType = MailData.LOST_ITEM,
        mailData = RewardString(item, units),
        msg = L.T(BagFullMessage),
    };

    /// <summary>The item as a reward string of <paramref name="units"/> units: one entry for a stack, one entry
    /// per unit for an item that does not stack (its item string always counts 1).</summary>
    static string RewardString(ItemData item, int units)
    {
        if (!item.canStack) return string.Join(",", Enumerable.Repeat(item.ItemToString(), units));
        var own = item.COUNT;
        item.COUNT = units;
        try { return item.ItemToString(); }
        finally { item.COUNT = own; }
    }
}
