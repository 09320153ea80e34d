/*
 * Turns the settings of a buff into English rich text: when it triggers, whom it reaches and what
 * it changes. Trigger, Target, Parameter and Percentage each map one enum value to a phrase, and
 * give an empty string for a value they have no phrase for. StatChange joins such phrases into a
 * caller's StringBuilder, taking the target phrase ready-made. No state changes here, so the calls
 * need no set order beyond that of the text.
 */
using System.Globalization;
using System.Text;

namespace Game.combat.buffs;

/// <summary>The English phrases a buff's description is written from.</summary>
public static class BuffTexts
{
    /// <summary>
    /// Indexed by the numeric value of BuffActionParameter, so the order must match that enum:
    /// attack is 4 and reads the fifth entry. The trailing blank separates the name from the
    /// amount.
    /// </summary>
    static readonly string[] parameters =
    [
        "HP ", "max HP ", "shield ", "HP regen ", "attack ", "spell power ", "defend ", "attack speed ", "dodge ",
        "critical chance ", "critical damage ", "cooldown reduction ", "attack range ", "move speed ", "stun ",
        "debuff resistance ", "damage output ", "damage make<i>(calculate affter subtract armor)</i> ",
        "damage input<i>(calculate before subtract armor)</i> ", "damage take<i>(calculate affter subtract armor)</i> ",
        "attack's ignore armor ", "attack's ignore dodge  ",
    ];

    /// <summary>
    /// Indexed by the numeric value of BuffActionPercentOf; the empty entry at 4 holds the place of
    /// Ratio_CurrentHealth, and removing it would shift every later phrase.
    /// </summary>
    static readonly string[] percentages =
    [
        "HP", "of max HP", "of missing health", "of ratio missing health", "", "attack", "attack speed", "of spell power",
        "of defend", "of move speed", "of damage taking", "of damage making", "damage output", "damage receive",
    ];

    /// <summary>An int as digits, a float in its shortest decimal form (5 reads 5, 2.5 reads 2.5).</summary>
    public static string Number(int n) => n.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// The invariant culture keeps the decimal point where the player's locale would write a comma.
    /// </summary>
    public static string Number(float f) => f.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// The interval is read only for Every_Seconds: 2.5 gives "Every 2.5 sec. ".
    /// </summary>
    public static string Trigger(Buff_Trigger_Type trigger, float every) => trigger switch
    {
        Buff_Trigger_Type.onCast => "When you cast ability ",
        Buff_Trigger_Type.BeforeGetDamage => "Before Get Damage ",
        Buff_Trigger_Type.AfterGetDamage => "After Take Damage ",
        Buff_Trigger_Type.Every_Seconds => "Every " + Number(every) + " sec. ",
        Buff_Trigger_Type.BeforeAttack => "Next Attack ",
        Buff_Trigger_Type.AfterAttack => "After Attack ",
        Buff_Trigger_Type.AfterKilled => "After Killed ",
        Buff_Trigger_Type.onAttackMiss => "When Attack Missed ",
        Buff_Trigger_Type.onDodge => "When You Dodge Enemy Attack ",
        Buff_Trigger_Type.OnHit => "When Your Attack Hit The Enemy(OnHit) ",
        Buff_Trigger_Type.onCritical => "When Your Attack Hit The Enemy With Critical ",
        Buff_Trigger_Type.onDead => "When this unit are dead ",
        _ => "",
    };

    public static string Target(Buff_Target target) => target switch
    {
        Buff_Target.Self => "This unit ",
        Buff_Target.Friends => "Ally ",
        Buff_Target.Enemys => "All enemy ",
        Buff_Target.AttackingEnemy => "Attacking enemy get ",
        Buff_Target.Attacker => "Who that's attack this unit ",
        _ => "",
    };

    public static string Parameter(BuffActionParameter p) => (int)p >= 0 && (int)p < parameters.Length ? parameters[(int)p] : "";

    /// <summary>
    /// The bounds check makes a value past the table's end read as empty instead of throwing.
    /// </summary>
    public static string Percentage(BuffActionPercentOf p) => (int)p >= 0 && (int)p < percentages.Length ? percentages[(int)p] : "";

    /// <summary>One stat change: increase or decrease (heal or damage for HP) and the amount.</summary>
    public static void StatChange(StringBuilder s, BuffAction a, string targetText)
    {
        s.Append(targetText);
        // The wording follows the operation, not the sign of the value: operation 1 on attack with
        // a constant 5 reads "decrease attack 5."
        var lowers = a.operation is not (0 or 2);
        if (a.parametor == BuffActionParameter.hp) s.Append(lowers ? "<color=#FF4444>take damage " : "<color=#00FF00>heal ");
        else s.Append(lowers ? "<color=#FF4444>decrease " : "<color=#00FF00>increase ").Append(Parameter(a.parametor));
        var value = Number(a.value);
        // Each case must close the colour tag opened above, or the colour would run on into later
        // text.
        switch (a.parametorType)
        {
            case BuffActionParamatorType.Constant:
                s.Append(value).Append(".</color>");
                break;
            case BuffActionParamatorType.PercentOfCreatorStatus:
                s.Append(" equal ").Append(value).Append("% ").Append(Percentage(a.percentOf)).Append("</color> of creator.");
                break;
            case BuffActionParamatorType.PercentOfOwnerStatus:
                s.Append(" equal ").Append(value).Append("% ").Append(Percentage(a.percentOf)).Append(" </color>.");
                break;
            case BuffActionParamatorType.PercentOfTargetStatus:
                s.Append(" equal ").Append(value).Append("% ").Append(Percentage(a.percentOf)).Append(" </color> of target.");
                break;
        }
        if (a.parametor == BuffActionParameter.hpRegen) s.Append(" per 5 sec");
    }
}
