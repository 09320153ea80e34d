namespace Game.character.profile;

/// <summary>The report's key under the day's reports about the player.</summary>
public sealed record PlayerReportAnswer(string Key);
