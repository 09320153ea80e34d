namespace Platform.Services.Ads;

/// <summary>The ad placements the game uses.</summary>
public static class AdPlacements
{
    public const string Rewarded = "Rewarded_Android";
    public const string Banner = "Banner_Android";
}
