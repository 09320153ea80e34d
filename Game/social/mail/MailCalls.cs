using Platform.Cloud.Database;

namespace Game.social.mail;

/// <summary>The mailbox's requests to the database server, which claims a mail and copies the server-wide mails into a box.</summary>
public static class MailCalls
{
    public const string Claim = "mail.claim";
    public const string Copy = "mail.copy";

    /// <summary>Claims the mail of <paramref name="key"/> of the signed-in player on <paramref name="server"/>: paid once, whole, or refused.</summary>
    public static Task<MailClaimAnswer> ClaimAsync(DatabaseClient database, string server, string key) =>
        database.CallAsync<MailClaimAnswer>(Claim, new { server, key });

    /// <summary>Asks for the copies of the server-wide mails the player's box does not hold yet.</summary>
    public static Task<MailCopyAnswer> CopyAsync(DatabaseClient database, string server) =>
        database.CallAsync<MailCopyAnswer>(Copy, new { server });
}
