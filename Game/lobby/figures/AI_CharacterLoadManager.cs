using System.Collections;
using Game.player;
using Game.shell.data;
using Game.shell.signin;
using Game.social;
using Platform.Cloud.Database;
using Platform.Core;
using Platform.Data;
using Platform.Engine;
using Platform.Services;

namespace Game.lobby.figures;

/// <summary>
/// Brings two other players of the game server into the lobby as strolling figures, picked from the power
/// ranking (the 30 strongest rows, then a second later the 30 weakest), each standing at its own spawn point,
/// labelled with its ranking name and dressed as that player is dressed. Once per lobby visit. A read that
/// fails or finds nothing ends the visit's figures there; a record that cannot be read leaves its figure in
/// the template's look.
/// </summary>
public class AI_CharacterLoadManager : Behaviour
{
    /// <summary>The setting naming one account never shown from the strongest rows (empty: none).</summary>
    public const string ExcludedUidSetting = "lobby.figures_excluded_uid";

    /// <summary>The developers' and tests' setting that holds the figures still where a tap finds them: at the
    /// spawn points nearest the player's character, in turn, and never strolling ("true"; default "false").</summary>
    public const string StillSetting = "lobby.figures_still";

    /// <summary>The figures stand still near the player (<see cref="StillSetting"/>).</summary>
    public static bool Still => string.Equals(Settings.Get(StillSetting, "false"), "true", StringComparison.OrdinalIgnoreCase);

    public const int RowsPerRead = 30;

    public List<UserRankingData> rankList = [];
    public SceneObject? characterTemplate;
    public List<SceneObject> spawnPoint = [];
    public List<UserRankingData> getTwo = [];

    /// <summary>The figures of this visit, in pick order.</summary>
    public readonly List<AI_Move_InLobby> figures = [];

    /// <summary>Where the picks come from (tests seed their own).</summary>
    public static GameRandom random = GameRandom.Shared;

    /// <summary>The loading has ended (with or without figures).</summary>
    public bool IsDone { get; private set; }

    protected override void OnCreate()
    {
        // After every return to the lobby the battles' energy-saver mode starts off.
        LocalPreferences.Shared.SetInt("enegrySaverEnable", 0);
        StartRoutine(Load());
    }

    IEnumerator Load()
    {
        rankList.Clear();
        if (!Online_LoadData.isLoadData || Online_LoadData.ranking is not { } ranking)
        {
            IsDone = true;
            yield break;
        }
        var rows = ranking.Child(DatabasePaths.RankingUser);
        var strongest = new DatabaseRead(rows.OrderByChild("power").LimitToLast(RowsPerRead));
        yield return strongest.Run();
        if (!Take(strongest, Settings.Get(ExcludedUidSetting)))
        {
            IsDone = true;
            yield break;
        }
        yield return Wait.Seconds(1f);
        var weakest = new DatabaseRead(rows.OrderByChild("power").LimitToFirst(RowsPerRead));
        yield return weakest.Run();
        if (Take(weakest, null)) PickAndSpawn();
        IsDone = true;
    }

    /// <summary>Appends the rows of one read; false (logged) when it brought none.</summary>
    bool Take(DatabaseRead read, string? excludedUid)
    {
        if (read.Answer?.Error is { } error) Log.Warning("Fail To Load: " + error.Message);
        if (read.Snapshot is not { ChildrenCount: > 0 } snapshot)
        {
            Log.Info("Empty Data");
            return false;
        }
        foreach (var child in snapshot.Children)
        {
            if (child.Child("name") is not { Exists: true } name || (excludedUid is { Length: > 0 } && child.Key == excludedUid)) continue;
            rankList.Add(new UserRankingData { userID = child.Key ?? "", name = name.AsString() ?? "" });
        }
        return true;
    }

    /// <summary>
    /// Two different players other than the signed-in one, drawn from the rows (a player read twice is twice as
    /// likely), at two different spawn points; fewer when the rows or the spawn points do not give two.
    /// </summary>
    void PickAndSpawn()
    {
        var own = ServiceRegistry.SignIn.Uid;
        if (rankList.Count >= 4 && characterTemplate != null)
        {
            var first = Draw(r => r.userID != own);
            if (first != null)
            {
                getTwo.Add(first);
                if (Draw(r => r.userID != own && r.userID != first.userID) is { } second) getTwo.Add(second);
            }
            var points = SpawnPoints(Math.Min(getTwo.Count, spawnPoint.Count));
            for (var i = 0; i < points.Count; i++) Spawn(getTwo[i], spawnPoint[points[i]]);
        }
        rankList.Clear();
    }

    UserRankingData? Draw(Func<UserRankingData, bool> allowed)
    {
        var candidates = rankList.Where(allowed).ToList();
        return candidates.Count == 0 ? null : candidates[random.Range(0, candidates.Count)];
    }

    /// <summary>The spawn points of the figures: the first at random, the second at point 0 unless the first took it.</summary>
    List<int> SpawnPoints(int count)
    {
        if (Still && SceneObject.FindByPath("Character") is { } character)
        {
            var x = character.Transform.Position.X;
            return [.. Enumerable.Range(0, spawnPoint.Count).OrderBy(i => MathF.Abs(spawnPoint[i].Transform.Position.X - x)).Take(count)];
        }
        var chosen = new List<int>();
        if (count >= 1) chosen.Add(random.Range(0, spawnPoint.Count));
        if (count >= 2)
        {
            if (chosen[0] != 0) chosen.Add(0);
            else chosen.Add(random.Range(1, spawnPoint.Count));
        }
        return chosen;
    }

    void Spawn(UserRankingData row, SceneObject point)
    {
        var figure = SceneObject.Instantiate(characterTemplate!);
        figure.Transform.Position = point.Transform.Position with { Z = LobbyFigures.FigureZ };
        figure.Transform.Rotation = 0;
        if (figure.GetParts<FigureParts>() is { } parts) parts.Name.text = PublicLook.PlainName(row.name);
        var walker = figure.GetBehaviour<AI_Move_InLobby>()!;
        walker.userID = row.userID;
        walker.still = Still;
        figures.Add(walker);
        Log.Info($"Lobby figure \"{PublicLook.PlainName(row.name)}\" appears at x {figure.Transform.Position.X.ToString("0.##", System.Globalization.CultureInfo.InvariantCulture)}.");
        StartRoutine(Dress(figure, row.userID));
    }

    /// <summary>Reads the shown player's public look once and dresses the figure from it.</summary>
    IEnumerator Dress(SceneObject figure, string uid)
    {
        Task<PublicLook> read;
        try { read = PublicLook.ReadAsync(DatabaseClient.Default, Online_Login.server, uid); }
        catch (ArgumentException e) { read = Task.FromException<PublicLook>(e); }
        yield return Wait.For(read);
        if (!read.IsCompletedSuccessfully)
        {
            Log.Warning($"Load Data Fail: the look of {uid} ({read.Exception?.GetBaseException().Message})");
            yield break;
        }
        if (!figure.IsAlive || figure.GetBehaviourInChildren<CostumeManater>() is not { } dresser) yield break;
        var look = read.Result;
        if (look.hasStatus && figure.GetBehaviour<PlayerStatus>() is { } status) look.CopyLookTo(status);
        WornLook.Dress(dresser, look.Outfit(withShown: false));
    }
}
