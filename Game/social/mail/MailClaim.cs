using Game.items;
using Game.items.server;
using Game.player;
using Game.shell.signin;
using Platform.Cloud.Database;
using Platform.Core;
using Platform.Data;

namespace Game.social.mail;

/// <summary>
/// One mail's claim sent to the server and its answer taken over. While it is out, the game's own changes
/// of the records wait (<see cref="RecordChange.Hold"/>); the answer is taken over on the main thread as
/// soon as it comes, whatever became of the window meanwhile: the bag slots the server filled, the coins and
/// the diamonds as it left them, and the mail marked read. A refusal says why; a second claim of the same
/// mail is refused as claimed, and the mail is then read here too.
/// </summary>
public sealed class MailClaim(MailData mail)
{
    /// <summary>How a claim reaches the server; tests put a connection that loses answers in its place.</summary>
    internal static Func<DatabaseClient, string, string, Task<MailClaimAnswer>> Call = MailCalls.ClaimAsync;

    public volatile bool Done;

    /// <summary>The server paid the mail (and the game took it over).</summary>
    public bool Paid { get; private set; }

    /// <summary>The server's answer when it refused; null when it paid or did not answer.</summary>
    public string? Refusal { get; private set; }

    public void Send()
    {
        var hold = RecordChange.Hold();
        Call(Online_LoadData.Database, Online_Login.server, mail.mailKey).ContinueWith(t => MainThread.Post(() =>
        {
            try
            {
                if (t.IsCompletedSuccessfully)
                {
                    Adopt(t.Result);
                    mail.readed = true;
                    Paid = true;
                }
                else if (t.Exception?.GetBaseException() is DatabaseException { IsServerAnswer: true } refused)
                {
                    Refusal = refused.Message;
                    if (Refusal == MailOperations.AlreadyClaimedText) mail.readed = true;
                    Log.Warning($"Mail {mail.mailKey} was not claimed: {Refusal}");
                }
                else Log.Warning($"The claim of mail {mail.mailKey} got no answer: " + (t.Exception?.GetBaseException().Message ?? "cancelled"));
            }
            finally
            {
                hold.Dispose();
                Done = true;
            }
        }), TaskScheduler.Default);
    }

    /// <summary>Takes over what the server wrote: the filled bag slots, then the coins and diamonds (the currency bar shows the change).</summary>
    public static void Adopt(MailClaimAnswer answer)
    {
        StoredBagAnswer.Adopt(answer.Slots);
        PlayerStatus.instance?.AdoptCurrencies(answer.Coin, answer.Diamond);
        if (answer.Unknown.Count > 0) Log.Warning($"A mail held {answer.Unknown.Count} entries that name no catalogue item; they paid nothing.");
        InventoryWindow.inventoryWindow?.UpdateSlot();
    }
}
