using System.Collections;
using Game.combat.skillwindow;
using Game.player;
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

    /// <summary>The passive-skill tab, whose reset this is (the game's own, so it takes no reset item).</summary>
    public TabManager_Passive? passiveSkill;

    public void SetStart() => StartRoutine(Setup());

    IEnumerator Setup()
    {
        yield return Wait.Seconds(1f);
        if (PlayerStatus.instance is not { } player || player.forceResetPassiveSkill) yield break;
        var reset = player.GetLevel() > 1;
        if (reset) passiveSkill?.ResetPassiveSkillPoint(useItem: false);
        player.forceResetPassiveSkill = true;
        player.SaveValueToDatabase(FlagKey, true, waitLoaded: true);
        if (reset) warningWindow?.SetActive(true);
    }
}
