using Game.combat.buffs;
using Game.player;
using Platform.Rendering;

namespace Game.combat.skills;

/// <summary>
/// A skill definition, shared by the whole run: an active ability of one skill class (its casting data in
/// <see cref="abilityActionDatas"/>, its levels bought with coins) or a passive of the one shared list (a
/// buff per level in <see cref="buffList"/>, its levels bought with passive points). <see cref="levelSkill"/>
/// holds the signed-in player's level of a passive.
/// </summary>
public class SkillData
{
    public Sprite? skillIcon;
    public string skillName = "";
    public string description = "";

    /// <summary>The skill's tier in its tree.</summary>
    public int skillLayer;

    /// <summary>The branch within the tier: the skills of one tier on different branches exclude each other.</summary>
    public int skillLayerSubset;

    /// <summary>Passive points one level costs.</summary>
    public int pointRequest = 1;

    /// <summary>The player level needed to raise the skill from level n to n + 1, at index n.</summary>
    public int[] requiredLevel = new int[10];

    public int maxLevel = 5;
    public int levelSkill;

    /// <summary>The coin price of the next level, at the index of the current level.</summary>
    public List<int> paymentSkill = [];

    /// <summary>Prerequisites: one of them at its highest level opens the skill.</summary>
    public List<SkillData?> requestSkill = [];

    /// <summary>A passive's buff of level n at index n - 1.</summary>
    public List<Buff?> buffList = [];

    public AbilityActionData? abilityActionDatas;

    /// <summary>The level detail with the placeholders "[V1]", "[V2]" and "[V3]" for the values of a level.</summary>
    public string description_1 = "";

    public List<int> detailValueList1 = [];
    public List<int> detailValueList2 = [];
    public List<int> detailValueList3 = [];

    static int PlayerLevel => PlayerStatus.instance?.GetLevel() ?? 1;

    /// <summary>The player level the next level needs: 1 when the table has no entry for the current level.</summary>
    public int LevelNeed() => requiredLevel is { Length: > 0 } && levelSkill >= 0 && levelSkill < requiredLevel.Length ? requiredLevel[levelSkill] : 1;

    /// <summary>Whether the player may learn the skill: the level, no learnt tier-mate of another branch in
    /// <paramref name="panelArray"/>, and one prerequisite at its highest level.</summary>
    public bool CheckSkillUnlock(IReadOnlyList<SkillData?> panelArray) => CheckSkillUnlock(panelArray, PlayerLevel);

    public bool CheckSkillUnlock(IReadOnlyList<SkillData?> panelArray, int playerLevel)
    {
        if (playerLevel < LevelNeed()) return false;
        foreach (var other in panelArray)
            if (other != null && !ReferenceEquals(other, this) && other.skillLayer == skillLayer && other.skillLayerSubset != skillLayerSubset && other.levelSkill > 0)
                return false;
        return requestSkill.Count == 0 || requestSkill.Any(r => r != null && r.levelSkill >= r.maxLevel);
    }

    /// <summary>Whether the next level may be bought: open, and below the highest level.</summary>
    public bool CheckCanUpgrade(IReadOnlyList<SkillData?> panelArray) => CheckCanUpgrade(panelArray, PlayerLevel);

    public bool CheckCanUpgrade(IReadOnlyList<SkillData?> panelArray, int playerLevel) => CheckSkillUnlock(panelArray, playerLevel) && levelSkill < maxLevel;
}
