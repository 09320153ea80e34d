using Game.combat.skills;

namespace Tests.items;

/// <summary>A skill store that counts how often the passives are put on again.</summary>
internal sealed class CountingSkillStore : SkillStoreManager
{
    public int Resets;

    public CountingSkillStore() => fromContent = false;

    public override void UpdateAndResetPassiveSkill() => Resets++;
}
