namespace Game.chat.sending;

/// <summary>A message the server took: its key in the channel.</summary>
public sealed record ChatSendAnswer(string Key);
