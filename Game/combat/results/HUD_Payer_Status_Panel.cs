/*
 * Polls one PlayerStatus on the first frame and every later one, and pushes each stat through one
 * of two formatters, grouped whole numbers or plain numbers with a unit. Both formatters share an
 * array of last written values, in which each stat owns a fixed index. A text is rebuilt only when
 * its stat differs from that entry.
 */
using System.Globalization;
using Game.player;
using Platform.Engine;
using Platform.UI.Widgets;

namespace Game.combat.results;

/// <summary>A panel of the player's computed stats, kept current every frame (a text changes only when its value does).</summary>
public class HUD_Payer_Status_Panel : Behaviour
{
    public Text? maxHP_txt;
    public Text? def_txt;
    public Text? attack_txt;
    public Text? atk_speed_txt;
    public Text? ability_power_txt;
    public Text? hp_regen_txt;
    public Text? dodge_txt;
    public Text? cri_txt;
    public Text? cri_dmg_txt;
    public Text? cooldown_txt;
    public Text? debuff_resist_txt;
    public Text? attack_range_txt;
    public Text? bonus_exp_txt;
    public Text? bonus_coin_txt;

    /// <summary>When set, its stats are shown instead of the player's.</summary>
    public PlayerStatus? customDebug;

    /// <summary>
    /// NaN equals no real number under Equals, so the first real value of each stat is written,
    /// even 0. The length must cover the highest index used in _Update, 13.
    /// </summary>
    readonly double[] shown = Enumerable.Repeat(double.NaN, 14).ToArray();

    protected override void OnStart() => _Update();

    protected override void OnUpdate() => _Update();

    public void _Update()
    {
        var s = customDebug ?? PlayerStatus.instance;
        if (s == null) return;
        // The cast drops the fraction, so 99.9 shows as 99, not the 100 that N0 would round to.
        Whole(0, maxHP_txt, (int)s.GetMaxHp());
        Whole(1, def_txt, s.GetDefend());
        Whole(2, attack_txt, s.GetAttack());
        Whole(3, atk_speed_txt, s.GetAttackSpeed());
        Whole(4, ability_power_txt, s.GetSpellPower());
        Whole(5, hp_regen_txt, s.GetHpRegen());
        Whole(6, dodge_txt, s.GetDodge());
        Whole(7, cri_txt, s.GetCriChance());
        Whole(8, cri_dmg_txt, s.GetCriDamage());
        Whole(9, cooldown_txt, s.GetCooldown());
        Whole(10, debuff_resist_txt, s.GetCC_Resistance());
        Plain(11, attack_range_txt, s.GetAttackRange(), "");
        Plain(12, bonus_exp_txt, s.GetBonusExp(), "%");
        Plain(13, bonus_coin_txt, s.GetCoinBonus(), "%");
    }

    /// <summary>
    /// A missing text leaves its entry untouched, so one assigned later is filled on the next
    /// update.
    /// </summary>
    void Whole(int i, Text? text, double value)
    {
        if (text == null || shown[i].Equals(value)) return;
        shown[i] = value;
        text.Content = value.ToString("N0", CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// Keeps the decimals and adds no thousands separators: 12.5 with "%" reads "12.5%".
    /// </summary>
    void Plain(int i, Text? text, float value, string unit)
    {
        if (text == null || shown[i].Equals(value)) return;
        shown[i] = value;
        text.Content = value.ToString(CultureInfo.InvariantCulture) + unit;
    }
}
