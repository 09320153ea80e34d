namespace Platform.Services.Ads;

/// <summary>The ad stand-in's operation on the database server.</summary>
public static class AdCalls
{
    /// <summary>A rewarded video watched to its end: the ad service answers with a completion signed where no game holds the key.</summary>
    public const string Complete = "ads.complete";
}
