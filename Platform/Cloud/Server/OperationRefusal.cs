namespace Platform.Cloud.Server;

/// <summary>An operation's answer "no": the message goes back to the caller as it stands, so it is written for the player.</summary>
public sealed class OperationRefusal(string message) : Exception(message);
