using Game.items;

namespace Game.combat.content;

/// <summary>
/// An active ability as the content writes it, in the list of its class (its place there is its index): its
/// icon, texts (translation keys), the animation state its cast plays, its automatic range class, what its
/// levels need and cost, the values its level detail shows, and per level the cooldown and the actions.
/// </summary>
public sealed class SkillRecord
{
    public string name = "";
    public WeaponClass weaponClass = WeaponClass.None;
    public string icon = "";
    public string description = "";
    public string detail = "";
    public string state = "";
    public int range;
    public int tier;
    public List<int> requiredLevel = [];
    public List<int> price = [];
    public List<List<int>> details = [];
    public List<SkillLevelRecord> levels = [];
}

/// <summary>One level of an active ability.</summary>
public sealed class SkillLevelRecord
{
    public float cooldown;
    public List<SkillActionRecord> actions = [];
}

/// <summary>One action of a level: names where the game holds references (the object, the buff, the sound).</summary>
public sealed class SkillActionRecord
{
    public string eventName = "";
    public int type;
    public string obj = "";
    public string spawn = "Character/";
    public string sound = "";
    public bool playSound;
    public string buff = "";
    public int target;
    public int amount = 1;
    public float frequency = 0.5f;
    public float multiplier = 1;
    public string stat = "";
}

/// <summary>A passive of the shared list as the content writes it: its tier and branch, its points per level,
/// the player level each level needs, the passives one of which it needs at their highest level, and the buff
/// of each level (by name; the buffs live with the others).</summary>
public sealed class PassiveRecord
{
    public string name = "";
    public string icon = "";
    public string description = "";
    public int tier;
    public int branch;
    public int points = 1;
    public List<int> requiredLevel = [];
    public List<string> requires = [];
    public List<string> buffs = [];
}
