using Game.shell.data;
using Game.shell.server;
using Game.shell.time;
using Platform.Cloud.Database;
using Platform.Cloud.Server;
using Platform.Services.Ads;

namespace Game.shops.ads;

/// <summary>
/// The server's side of the free-diamond video: the diamonds come from outside the game (the ad network pays
/// for a video watched), so they are granted here against the ad service's signed completion. In one change
/// it checks that the completion is genuine, the caller's own, of a rewarded placement and finished on the
/// server's today; that its show was not paid before; and that a video is left of the day's ten (those of an
/// earlier day are all back). Then it adds the diamonds (not counted as bought), lowers the videos left, keeps
/// the show among the day's paid ones and raises the day's count of videos watched. Anything else pays nothing.
/// </summary>
public static class VideoRewardOperation
{
    public const string Operation = "video.reward";
    public const int Diamonds = 5;

    public const string ForgedText = "This video could not be checked.";
    public const string ExpiredText = "This video was watched on another day.";
    public const string PaidText = "This video has been paid already.";
    public const string NoneLeftText = "No free diamonds are left today.";

    public static void Register(DatabaseHost host) =>
        host.Operations.Register<Args, VideoRewardAnswer>(Operation, OperationAccess.SignedIn, Pay);

    public static Task<VideoRewardAnswer> Call(DatabaseClient database, string server, string? completion) =>
        database.CallAsync<VideoRewardAnswer>(Operation, new { server, completion });

    static async Task<VideoRewardAnswer> Pay(OperationCall call, Args args)
    {
        var player = await TrustedPlayer.Require(call, args.Server).ConfigureAwait(false);
        var shown = call.Host.AdCompletions.Open(args.Completion);
        if (shown == null || shown.Uid != player.Uid || !AdPlacements.RewardedOnAnyPlatform.Contains(shown.Placement) || !DataPath.IsValidKey(shown.ShowId))
            throw new OperationRefusal(ForgedText);
        var today = Online_Time.DayStart(TrustedOperations.NowSeconds(call.Host));
        if (Online_Time.DayStart(shown.FinishedAt) != today) throw new OperationRefusal(ExpiredText);
        var user = DatabasePaths.User(player.Server, player.Uid);
        var store = user + "/" + DatabasePaths.Store + "/";
        string[] paths =
        [
            user + "/" + DatabasePaths.Status + "/" + StatusKeys.Diamond,
            store + StoreKeys.DailyFreeDiamond,
            store + StoreKeys.DailyFreeDiamondStart,
            store + StoreKeys.DailyFreeDiamondShows,
            user + "/" + DatabasePaths.Counter + "/" + CounterKeys.DailyVideoAdsWatch,
        ];
        VideoRewardAnswer? answer = null;
        await call.Host.RunTransaction(paths, node =>
        {
            var (diamond, left, day, shows, watched) = (node[0], node[1], node[2], node[3], node[4]);
            var ofToday = day.AsLong() == today;
            var remaining = ofToday && left.Exists ? left.AsInt() : DiamondShopCounter.DailyFreeDiamonds;
            var paid = ofToday ? (shows.AsString() ?? "").Split(',', StringSplitOptions.RemoveEmptyEntries) : [];
            if (paid.Contains(shown.ShowId, StringComparer.Ordinal)) throw new OperationRefusal(PaidText);
            if (remaining < 1) throw new OperationRefusal(NoneLeftText);
            var diamonds = (int)Math.Min(int.MaxValue, diamond.AsLong() + Diamonds);
            var count = (ofToday ? Math.Max(0, watched.AsInt()) : 0) + 1;
            diamond.Value = diamonds;
            left.Value = remaining - 1;
            day.Value = today;
            shows.Value = string.Join(",", [.. paid, shown.ShowId]);
            watched.Value = count;
            answer = new VideoRewardAnswer(diamonds, remaining - 1, today, count);
            return true;
        }).ConfigureAwait(false);
        return answer!;
    }

    sealed record Args(string? Server, string? Completion);
}
