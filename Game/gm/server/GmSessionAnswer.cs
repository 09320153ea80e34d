namespace Game.gm.server;

/// <summary>The server's word that the caller is a game master: the uid it knows them by.</summary>
public sealed record GmSessionAnswer(string Uid);
