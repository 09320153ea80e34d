using Game.shell.data;
using Platform.Cloud.Database;

namespace Game.social.mail;

/// <summary>
/// A mail, stored whole as JSON {mailType, mailData, readed, isDelete, msg} at its key under the user's
/// "mail" node: a push key for the mails the game sends, the operators' key for a copy of a server-wide mail.
/// </summary>
public class MailData
{
    public const int NEWS = 0;
    public const int LOST_ITEM = 1;
    public const int GIFT = 2;
    public const int WELLCOM_ADVENTURE = 3;
    public const int WORLD_BOSS_REWARD = 4;

    /// <summary>The mail's key under the mail node, filled when it is read; never stored in the record.</summary>
    [NonSerialized]
    public string mailKey = "";

    public int mailType;

    /// <summary>A reward string; empty for a mail without a reward.</summary>
    public string mailData = "";

    /// <summary>Read; a mail with a reward becomes read only when its reward is claimed.</summary>
    public bool readed;

    /// <summary>Hidden by delete-all; the mail stays in the list and in the database.</summary>
    public bool isDelete;

    public string msg = "";

    /// <summary>A mail as a child of the mail node holds it: each key when present, else the default.</summary>
    public static MailData Read(string key, DataSnapshot child) => Read(key, k => child.Child(k));

    /// <summary>The same, inside one of the server's transactions.</summary>
    public static MailData Read(string key, MutableData child) => Read(key, k => child.Child(k));

    static MailData Read(string key, Func<string, DataReader> child) => new()
    {
        mailKey = key,
        mailType = child("mailType").AsInt(),
        mailData = child("mailData").AsString() ?? "",
        readed = child(MailKeys.Readed).AsBool(),
        isDelete = child(MailKeys.IsDelete).AsBool(),
        msg = child("msg").AsString() ?? "",
    };

    /// <summary>Takes the type, reward and message of a server-wide mail (its flags stay this mail's).</summary>
    public void TakeContent(MailData from)
    {
        mailType = from.mailType;
        mailData = from.mailData;
        msg = from.msg;
    }

    public bool HasReward => mailData.Length > 0;
}
