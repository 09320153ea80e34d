namespace Game.social.friends;

/// <summary>What the server did: the key of the other player it concerned (their server, "," and uid).</summary>
public sealed record FriendAnswer(string Key);
