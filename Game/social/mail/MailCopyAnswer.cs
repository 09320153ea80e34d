namespace Game.social.mail;

/// <summary>The keys of the server-wide mails the server copied into the player's box just now, in their order.</summary>
public sealed record MailCopyAnswer(IReadOnlyList<string> Copied);
