using Game.items;
using Game.shell.data;
using Game.shell.language;
using Game.shell.signin;
using Game.shell.ui;
using Game.social;
using Platform.Cloud.Database;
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
        var mail = new MailData
        {
            mailType = MailData.LOST_ITEM,
            mailData = RewardString(item, units),
            msg = L.T(BagFullMessage),
        };
        if (Online_LoadData.mail is { } mailbox) Send(mailbox, mail);
        // Before the data is loaded there is no mailbox to write to: the mail lives only in the local list.
        else MailBoxWindow.mailList.Add(mail);
        Log.Warning($"The bag had no room for {units} x {item.itemCode}; they were sent to the mailbox.");
        return false;
    }

    /// <summary>Writes the mail; only a stored mail enters the mailbox's list, so the player never sees a
    /// mail that a restart would take away. A failed write says so and signs the player out, as every
    /// failed save of the player's records does.</summary>
    static void Send(DatabaseReference mailbox, MailData mail)
    {
        var entry = mailbox.Push();
        mail.mailKey = entry.Key ?? "";
        var write = WriteBatch.SetRawJson(entry, RecordJson.ToJson(mail));
        write.ContinueWith(t => MainThread.Post(() =>
        {
            if (t.IsCompletedSuccessfully)
            {
                MailBoxWindow.mailList.Add(mail);
                return;
            }
            Log.Error($"Mailing {mail.mailData} failed: {t.Exception?.GetBaseException().Message ?? "cancelled"}");
            Warning_Window.ShowWarning(CharacterInventory.WriteFailedText, WarningAction.Logout, null, "Close");
        }), TaskScheduler.Default);
    }

    public const string BagFullMessage = "Your bag was full, so this reward was sent to your mailbox.";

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
