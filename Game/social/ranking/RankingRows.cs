using Game.guild;
using Game.guild.records;
using Game.lobby.figures;
using Platform.Cloud.Database;

namespace Game.social.ranking;

/// <summary>
/// The rows of a ranking page as read and as the list shows them: a read's children (lowest first, ties by key)
/// become rows best first, ranked 1 to their number without gaps, so of two equal values the greater key comes
/// first. Each row is another player's upload, so every field is checked: the name is kept plain, a portrait,
/// power, level or chapter that is no number of its range reads as the default (power as a 64-bit number). The
/// player's own rank outside the list is estimated from the page's own value.
/// </summary>
public static class RankingRows
{
    public const int PowerPage = 0;
    public const int LevelPage = 1;
    public const int ChapterPage = 2;
    public const int GuildPage = 3;

    /// <summary>How many rows a page lists.</summary>
    public const int ListLength = 50;

    /// <summary>The child each player page orders its rows by (the rules keep the rows in each of these orders).</summary>
    public static string OrderKey(int page) => page switch
    {
        LevelPage => "level",
        ChapterPage => "chapter",
        _ => "power",
    };

    /// <summary>The rows of a read, best first and ranked; <paramref name="own"/> is the row of <paramref name="ownUid"/> when it is listed.</summary>
    public static List<UserRankingData> Read(DataSnapshot rows, string? ownUid, out UserRankingData? own)
    {
        own = null;
        var list = new List<UserRankingData>();
        var count = rows.ChildrenCount;
        var n = 0;
        foreach (var child in rows.Children)
        {
            var row = new UserRankingData
            {
                userID = child.Key ?? "",
                name = child.Child("name").Value is string name ? PublicLook.PlainName(name) : "",
                avatar = Whole(child.Child("avatar"), 0, -1, 999),
                power = child.Child("power").Value is long or double ? Math.Max(0, child.Child("power").AsLong()) : 0,
                level = child.Child("level").Value is long or double && child.Child("level").AsFloat() is var l && float.IsFinite(l) ? Math.Max(0, l) : 0,
                chapter = Whole(child.Child("chapter"), 1, 0, int.MaxValue),
                ranking = count - n,
            };
            n++;
            list.Add(row);
            if (ownUid != null && row.userID == ownUid) own = row;
        }
        list.Reverse();
        return list;
    }

    static int Whole(DataSnapshot value, int absent, int min, int max) =>
        value.Value is long or double ? (int)Math.Clamp(value.AsLong(absent), min, max) : absent;

    /// <summary>The guild rows of the realm's best guilds (best first): the id, the name and the reputation as the power.</summary>
    public static List<UserRankingData> Guilds(IReadOnlyList<GuildRankData> bestFirst) =>
        [.. bestFirst.Select((g, i) => new UserRankingData { userID = g.id, name = g.name, power = g.reputation, ranking = i + 1 })];

    /// <summary>The value a page ranks a row by.</summary>
    public static double Value(UserRankingData row, int page) => page switch
    {
        LevelPage => row.level,
        ChapterPage => row.chapter,
        _ => row.power,
    };

    /// <summary>
    /// The rank of a player who is not among the listed rows (best first), by the page's own value: at least as
    /// good as the lowest listed value, the player stands among the rows, after those better than them; below
    /// it, after all the listed rows, as far down as the server's <paramref name="characters"/> times the square
    /// of the share by which the player falls short of the lowest listed value (with 1000 the lowest, 600 the
    /// player's and 500 characters, 80 places after the list). An empty list, or a lowest value of 0, puts the
    /// player next.
    /// </summary>
    public static int EstimateRank(IReadOnlyList<UserRankingData> bestFirst, int page, UserRankingData own, int characters)
    {
        if (bestFirst.Count == 0) return 1;
        var mine = Value(own, page);
        var lowest = Value(bestFirst[^1], page);
        if (mine >= lowest) return 1 + bestFirst.Count(r => Value(r, page) > mine);
        if (lowest <= 0) return bestFirst.Count + 1;
        float l = (float)lowest, p = (float)mine, u = Math.Max(0, characters);
        var d = l - p;
        var x = d * (d / l) * (u / l);
        return bestFirst.Count + (int)MathF.Floor(x) + 1;
    }

    /// <summary>What a cell shows as a row's value on a page: the power, the whole level (37.99 shows 37), the
    /// progress, or a guild's reputation.</summary>
    public static string ValueText(UserRankingData row, int page) => page switch
    {
        LevelPage => ((long)MathF.Floor(row.level)).ToString(System.Globalization.CultureInfo.InvariantCulture),
        ChapterPage => row.chapter.ToString(System.Globalization.CultureInfo.InvariantCulture),
        _ => row.power.ToString(System.Globalization.CultureInfo.InvariantCulture),
    };
}
