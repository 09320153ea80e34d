using System.Globalization;
using Game.shell.server;
using Platform.Cloud.Database;

namespace Game.gm;

/// <summary>
/// What the GM tool checks before a typed or listed value goes into a database path, on the game's side and
/// again on the server's: a game server as its index in plain decimal below the server count, a uid as one
/// plain key (not empty, none of "/", ".", "#", "$", "[", "]" or control characters), a campaign as one key.
/// </summary>
public static class GmKeys
{
    public const string BadUidText = "A uid must not be empty or hold \"/\", \".\", \"#\", \"$\", \"[\" or \"]\".";
    public const string BadCampaignText = "A campaign name must not be empty or hold \"/\", \".\", \"#\", \"$\", \"[\" or \"]\".";
    public const string NoServersText = "The number of game servers is not known.";

    /// <summary>The longest campaign name: its mail key stays well inside a key's length.</summary>
    public const int MaxCampaignLength = 64;

    /// <summary>A game server's index ("0" is the players' server 1) below <paramref name="serverCount"/>.</summary>
    public static bool IsServer(string? text, int serverCount) =>
        TrustedPlayer.IsServerNumber(text) && int.Parse(text!, CultureInfo.InvariantCulture) < serverCount;

    /// <summary>A server as players count it (its index plus one); a key that is no index as it stands.</summary>
    public static string Shown(string key) =>
        int.TryParse(key, NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n < int.MaxValue ? (n + 1).ToString(CultureInfo.InvariantCulture) : key;

    public static bool IsUid(string? uid) => DataPath.IsValidKey(uid);

    public static bool IsCampaign(string? campaign) => DataPath.IsValidKey(campaign) && campaign!.Length <= MaxCampaignLength;

    /// <summary>What a server that is not one of them is told.</summary>
    public static string BadServerText(int serverCount) => serverCount <= 0 ? NoServersText
        : string.Create(CultureInfo.InvariantCulture, $"A server is its index, a whole number from 0 to {serverCount - 1} (the players' server 1 to {serverCount}).");
}
