namespace Game.gm.server;

/// <summary>What one compensation mail came to: put into the box, or not (the box held the campaign's mail already).</summary>
public sealed record GmMailAnswer(bool Sent, string Text);
