using System.Security.Cryptography;
using Platform.Services.Ads;

namespace Platform.Cloud.Server;

/// <summary>
/// The ad stand-in's completions, beside the sign-in service on the server, as an ad network's servers would
/// sign them: each rewarded video watched to its end is answered with a completion signed with the ads key
/// (which no game holds), naming the show, the player, the placement and the server second. The completion
/// itself is not kept here: whatever pays for a video opens it with <see cref="Open"/> and keeps the shows it
/// paid in the grant's own record, so each is paid once.
/// </summary>
public sealed class AdCompletions
{
    const string Purpose = "ad-completion";
    const int MaxPlacementLength = 64;

    readonly ServerKeys keys;
    readonly Func<long> nowSeconds;

    /// <summary>Completions signed with the ads key and stamped with the database's clock (the one its trusted operations read).</summary>
    internal AdCompletions(ServerKeys keys, Func<long> nowSeconds) => (this.keys, this.nowSeconds) = (keys, nowSeconds);

    /// <summary>A completion of a new show of a placement by a player, at the server's time.</summary>
    public string Issue(string uid, string placement)
    {
        if (placement.Length is 0 or > MaxPlacementLength || placement.Any(char.IsControl)) throw new OperationRefusal("No such video placement.");
        var show = RandomNumberGenerator.GetHexString(24, lowercase: true);
        return SignedPayload.Seal(keys.Ads, Purpose, new AdCompletion(show, uid, placement, nowSeconds()));
    }

    /// <summary>What a genuine completion of this service says; null for any other text.</summary>
    public AdCompletion? Open(string? completion) => SignedPayload.Open<AdCompletion>(keys.Ads, Purpose, completion);
}
