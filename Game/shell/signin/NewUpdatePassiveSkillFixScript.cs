using System.Collections;
using Game.player;
using Game.shell.language;
using Game.shell.ui;
using Platform.Engine;

namespace Game.shell.signin;

/// <summary>
/// A one-time reset of the passive skills of every character above level 1 that has not had it: the skills go
/// back to level 0, the points are refunded, the record remembers that it was done, and a notice says so.
/// </summary>
public class NewUpdatePassiveSkillFixScript : Behaviour
{
    public const string FlagKey = "forceResetPassiveSkill";

    /// <summary>The notice shown after the reset.</summary>
    public SceneObject? warningWindow;

    /// <summary>Performs the reset of the passive-skill tab: every passive skill to level 0 and twice the level
    /// in points, saved. The lobby sets it; the skill window takes it over when it is built.</summary>
    public Action<PlayerStatus>? passiveSkill;

    public void SetStart() => StartRoutine(Setup());

    IEnumerator Setup()
    {
        yield return Wait.Seconds(1f);
        if (PlayerStatus.instance is not { } player || player.forceResetPassiveSkill) yield break;
        var reset = player.GetLevel() > 1;
        if (reset) passiveSkill?.Invoke(player);
        player.forceResetPassiveSkill = true;
        player.SaveValueToDatabase(FlagKey, true, waitLoaded: true);
        if (reset) warningWindow?.SetActive(true);
    }

    /// <summary>The reset itself, until the passive-skill tab exists: levels to 0, points to twice the level,
    /// both saved in one update behind the busy overlay.</summary>
    public static void ResetPassiveSkillPoint(PlayerStatus player)
    {
        Loading_Window.OpenWindow(L.T("Loading"));
        Array.Clear(player.passiveSkill);
        player.PASSIVE_SKILL_POINT = player.GetLevel() * 2;
        var values = new Dictionary<string, object?> { ["passiveSkillPoint"] = player.PASSIVE_SKILL_POINT };
        for (var i = 0; i < player.passiveSkill.Length; i++) values["passiveSkill/" + i] = 0;
        player.SaveMultipleValueToDatabase(values, waitLoaded: true);
        Loading_Window.CloseWindow();
    }
}
