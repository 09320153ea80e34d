using System.Collections;
using System.Globalization;
using Game.shell.data;
using Game.shell.signin;
using Platform.Core;
using Platform.Engine;

namespace Game.social.ranking;

/// <summary>
/// A developer's look at the server's ranking: when made, it reads the ten best rows by power and writes one
/// log line per row, best first (the power, " / " and the name). It shows nothing.
/// </summary>
public class TestRanking : Behaviour
{
    public const int Rows = 10;

    public readonly List<UserRankingData> rankList = [];

    /// <summary>The read has ended (with or without rows).</summary>
    public bool IsDone { get; private set; }

    protected override void OnCreate() => StartRoutine(Read());

    IEnumerator Read()
    {
        if (Online_LoadData.ranking is not { } ranking)
        {
            IsDone = true;
            yield break;
        }
        var read = ranking.Child(DatabasePaths.RankingUser).OrderByChild("power").LimitToLast(Rows).GetValueAsync();
        yield return Wait.For(read);
        IsDone = true;
        if (!read.IsCompletedSuccessfully)
        {
            Log.Warning("Fail To Load");
            yield break;
        }
        rankList.AddRange(RankingRows.Read(read.Result, null, out _));
        foreach (var row in rankList) Log.Info(row.power.ToString(CultureInfo.InvariantCulture) + " / " + row.name);
    }
}
