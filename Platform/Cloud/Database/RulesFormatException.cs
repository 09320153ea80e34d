namespace Platform.Cloud.Database;

/// <summary>A rules file that cannot be read: the message names the file, the rule and what is wrong.</summary>
public sealed class RulesFormatException(string message) : Exception(message);
