using Platform.Core;
using Platform.Data;

namespace Platform.Services.Ads;

/// <summary>
/// The ad placements the game uses, one per platform as the ad service names them: settings
/// "ads.rewarded_android", "ads.rewarded_ios", "ads.banner_android" and "ads.banner_ios", picked by the
/// device's platform ("device.platform").
/// </summary>
public static class AdPlacements
{
    public static string Rewarded => OfPlatform("rewarded", "Rewarded");

    public static string Banner => OfPlatform("banner", "Banner");

    /// <summary>The rewarded placements of every platform (what the database server accepts a completion of).</summary>
    public static IReadOnlyList<string> RewardedOnAnyPlatform =>
        [Settings.Get("ads.rewarded_android", "Rewarded_Android").Trim(), Settings.Get("ads.rewarded_ios", "Rewarded_iOS").Trim()];

    /// <summary>The game's id at the ad service for the device's platform ("ads.android_game_id", "ads.ios_game_id").</summary>
    public static string GameId => Settings.Get(IsIos ? "ads.ios_game_id" : "ads.android_game_id").Trim();

    /// <summary>The ad service runs in test mode ("ads.test_mode").</summary>
    public static bool TestMode => string.Equals(Settings.Get("ads.test_mode", "true").Trim(), "true", StringComparison.OrdinalIgnoreCase);

    static bool IsIos => string.Equals(DeviceInfo.Platform, "iOS", StringComparison.OrdinalIgnoreCase);

    static string OfPlatform(string kind, string prefix) =>
        Settings.Get("ads." + kind + (IsIos ? "_ios" : "_android"), prefix + (IsIos ? "_iOS" : "_Android")).Trim();
}
