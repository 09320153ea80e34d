using Game.items;
using Game.shell.language;
using Game.shell.signin;
using Game.shell.ui;
using Game.social.mail;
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
        if (Online_LoadData.mail is not { } mailbox)
        {
            Log.Error($"The bag had no room for {units} x {item.itemCode}, and without a signed-in player there is no mailbox to keep them.");
            return false;
        }
        var entry = mailbox.Push();
        mail.mailKey = entry.Key ?? "";
        var write = entry.SetRawJson(RecordJson.ToJson(mail));
        Online_LoadData.Observe(write, "a lost-item mail");
        // The mailbox shows the mail only once it is stored: a mail that never landed must not look kept.
        write.ContinueWith(t => MainThread.Post(() =>
        {
            if (t.IsCompletedSuccessfully) MailBoxWindow.Received(mail);
            else Warning_Window.ShowWarning(L.T(MailFailedMessage), WarningAction.None, null, L.T("Close"));
        }), TaskScheduler.Default);
        Log.Warning($"The bag had no room for {units} x {item.itemCode}; they were sent to the mailbox.");
        return false;
    }

    public const string BagFullMessage = "Your bag was full, so this reward was sent to your mailbox.";
    public const string MailFailedMessage = "Your bag was full and the reward could not be sent to your mailbox: the server could not be reached.";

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
