using Platform.Cloud.Database;

namespace Game.social.mail;

/// <summary>
/// A server-wide mail of the operators, under "MainMail" by a key of their choosing, with {mailType,
/// mailData, msg, timeout}: every player's box gets a copy of it (holding only its read and hidden flags)
/// while <see cref="timeout"/> lies ahead; the copy's type, reward and message are always the entry's.
/// </summary>
public class MailServer : MailData
{
    /// <summary>The server second up to which the mail is handed out to boxes that do not hold it yet (0: never).</summary>
    public long timeout;

    /// <summary>The server mail built into the game; its time is long past, so it only keeps its content for
    /// the boxes that already hold it.</summary>
    public static readonly MailServer BuiltIn = new()
    {
        mailKey = "00000001205",
        mailType = NEWS,
        mailData = "COIN003|1|",
        timeout = 1678406400,
        msg = "<size=34><b>" + new string(' ', 18) + "New Patch 1.205</b></size>\n\n"
            + "<size=35>" + new string(' ', 23) + "** NEW **</size>\n"
            + "<size=22><b> - Fix bug coin lost</b></size>\n\n",
    };

    /// <summary>An entry of "MainMail" as it stands; a key that is absent keeps its default.</summary>
    public static new MailServer Read(string key, DataSnapshot child) => Read(key, k => child.Child(k));

    static MailServer Read(string key, Func<string, DataReader> child) => new()
    {
        mailKey = key,
        mailType = child("mailType").AsInt(),
        mailData = child("mailData").AsString() ?? "",
        msg = child("msg").AsString() ?? "",
        timeout = child("timeout").AsLong(),
    };

    /// <summary>The server mails of one load in their order: the built-in one first, then the entries of "MainMail" in key order.</summary>
    public static List<MailServer> All(DataSnapshot mainMail)
    {
        var list = new List<MailServer> { BuiltIn };
        foreach (var child in mainMail.Children) list.Add(Read(child.Key!, child));
        return list;
    }

    /// <summary>The content a mail of this key takes, when a server mail has it: the entry of "MainMail", else the built-in mail.</summary>
    public static MailServer? ContentFor(string key, MutableData entry) =>
        entry.Exists ? Read(key, k => entry.Child(k)) : key == BuiltIn.mailKey ? BuiltIn : null;
}
