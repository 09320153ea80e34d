namespace Game.shops.ads;

/// <summary>What a paid video left in the player's record, as the server wrote it: the diamonds, the videos
/// left today with the start of that day, and the day's count of videos watched.</summary>
public sealed record VideoRewardAnswer(int Diamond, int Left, long DayStart, int Watched);
