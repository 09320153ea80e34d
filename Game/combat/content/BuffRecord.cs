/*
 * Holds buff templates as plain data between the JSON and the running game. CombatContentLoader
 * fills the fields, and each initialiser is the value that stays when the content leaves its key
 * out. CombatCatalogue then checks that the effect and buff names resolve, an empty name counting
 * as no reference.
 */
using Game.combat.buffs;
using Platform.Rendering;

namespace Game.combat.content;

/// <summary>A buff template as the content writes it.</summary>
public sealed class BuffRecord
{
    public string name = "";
    public string icon = "";
    public Buff_Trigger_Type trigger = Buff_Trigger_Type.onBuffInit;
    public float triggerTime = 5;
    public Buff_Condition condition;
    public int conditionPercent = 10;
    public Buff_Target target;
    public Buff_Expire expire;
    public bool loseStack;
    public float expireTime = 10;
    public int maxStack = 1;
    public int removeAfterTimes = 1;
    public bool restore = true;
    public bool showIcon = true;
    public string vfx = "";
    public string description = "No Description";
    /// <summary>
    /// Nine places, one per language; they stay null unless the content gives exactly nine texts.
    /// </summary>
    public string[] descriptions = new string[9];
    public List<BuffActionRecord> actions = [];
}

/// <summary>One action of a buff template.</summary>
public sealed class BuffActionRecord
{
    public BuffActionType type = BuffActionType.PropertyModifier;
    public BuffActionParameter stat = BuffActionParameter.hp;
    /// <summary>
    /// The loader accepts 0 to 3 and leaves out the whole buff for anything else.
    /// </summary>
    public int operation;
    public BuffActionParamatorType amount = BuffActionParamatorType.Constant;
    public BuffActionPercentOf percentOf = BuffActionPercentOf.PercentOfMaxHP;
    public int value;
    public string buff = "";
    public string spawn = "";
    public BuffSpawnRemoveType removeType;
    public float timeout = 5;
    public Color color = Color.White;
}
