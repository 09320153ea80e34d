namespace Game.shell.data;

/// <summary>A shared count as it stands after the server raised it.</summary>
public sealed record SharedCountAnswer(long Count);
