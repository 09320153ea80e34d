namespace Game.gm.tools;

/// <summary>One player of a batch: the game server's index and the uid, as the list names them (trimmed, not yet checked).</summary>
public sealed record BatchMailEntry(string Server, string Uid)
{
    public override string ToString() => Uid + " (server " + Server + ")";
}
