namespace Platform.Services.Ads;

/// <summary>What a signed video completion says: one show of one placement watched to its end by one player,
/// at that server second. Whatever pays for a video checks it on the database server and uses each show once.</summary>
public sealed record AdCompletion(string ShowId, string Uid, string Placement, long FinishedAt);
