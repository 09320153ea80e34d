using System.Collections;
using Platform.Cloud.Database;
using Platform.Core;
using Platform.Data;
using Platform.Engine;
using Platform.Services;

namespace Game.shell.data;

/// <summary>
/// Counts, per UTC day, how many devices pass a stage of their first run: the first time this device
/// passes the stage of <see cref="saveStage"/>, the database server adds one to "InstallStats/" + yyyy/MM/dd
/// (the server's own day) + "/" + the stage name, and the stage is marked in the device's preferences only
/// once that addition has landed, so a failed count is tried again at the next pass. Devices count once they
/// are signed in: the server takes additions from signed-in players only. Nothing but the count is stored.
/// </summary>
public class InstallStatsCheck : Behaviour
{
    static readonly string[] stageNames = ["Install", "AfterLoad", "InCreate", "InLobby", "InCombat"];

    public int saveStage;

    public static string? StageName(int stage) => stage >= 0 && stage < stageNames.Length ? stageNames[stage] : null;

    /// <summary>Whether a name is one of the stages (the server counts no other).</summary>
    public static bool IsStage(string? name) => name != null && stageNames.Contains(name, StringComparer.Ordinal);

    protected override void OnStart()
    {
        if (StageName(saveStage) is not { } stage) return;
        if (LocalPreferences.Shared.GetInt(stage) == 0) StartRoutine(Init(stage));
    }

    public IEnumerator Init(string stage)
    {
        yield return Wait.Until(() => ServiceRegistry.SignIn.Uid != null);
        // Finished off the scene's objects: a scene change while the count is on its way loses nothing.
        SharedCount.AddInstallStage(DatabaseClient.Default, stage).ContinueWith(t => MainThread.Post(() =>
        {
            if (t.IsCompletedSuccessfully) LocalPreferences.Shared.SetInt(stage, 1);
            else Log.Warning("Can't load num: " + (t.Exception?.GetBaseException().Message ?? "cancelled"));
        }), TaskScheduler.Default);
    }
}
