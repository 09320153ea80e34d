using Game.shell.ui;

namespace Game.social.mail;

/// <summary>The mailbox window.</summary>
public class MailBoxWindow : WindowsBase
{
    /// <summary>The player's mails as the mailbox last read them.</summary>
    public static readonly List<MailData> mailList = [];
}
