namespace Game.gm.server;

/// <summary>One line of the game masters' audit: who did what to whom, and when (server seconds).</summary>
[Serializable]
public sealed class GmAuditLine
{
    /// <summary>The game master's uid, as the server verified it.</summary>
    public string gm = "";

    /// <summary>The operation ("mail", "copy").</summary>
    public string action = "";

    /// <summary>The record written, as "server/uid".</summary>
    public string target = "";

    public long time;

    /// <summary>What else the action names: the campaign of a mail, the source and the backup of a copy.</summary>
    public string detail = "";
}
