using Platform.Engine;

namespace Game.social;

/// <summary>The mailbox window.</summary>
public class MailBoxWindow : Behaviour
{
    /// <summary>The player's mails as the mailbox last read them.</summary>
    public static readonly List<MailData> mailList = [];
}
