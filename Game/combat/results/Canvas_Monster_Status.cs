using System.Globalization;
using Game.player;
using Game.shell.numbers;
using Platform.Engine;
using Platform.Input;
using Platform.UI.Widgets;

namespace Game.combat.results;

/// <summary>The stat sheet of a monster, shown while the player presses on it and gone at the release.</summary>
public class Canvas_Monster_Status : Behaviour
{
    public static Canvas_Monster_Status? instance;

    public Text? Dps_txt;
    public Text? text1;
    public Text? text2;
    public MonsterStatus? myMonster_Status;

    protected override void OnStart()
    {
        instance = this;
        Owner.SetActive(false);
    }

    protected override void OnDestroyed()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }

    /// <summary>A press on a monster: the sheet shows it until the press ends.</summary>
    public void Show(MonsterStatus monster)
    {
        UpdateUI(monster);
        Owner.SetActive(true);
    }

    protected override void OnUpdate()
    {
        if (myMonster_Status is { IsAlive: true } monster) UpdateUI(monster);
        if (!InputState.IsHeld(PointerButton.Left)) Owner.SetActive(false);
    }

    public void UpdateUI(MonsterStatus monster_status)
    {
        var c = CultureInfo.InvariantCulture;
        myMonster_Status = monster_status;
        if (Dps_txt != null) Dps_txt.Content = ((float)monster_status.GetDPS()).NumberSorter();
        if (text1 != null)
            text1.Content = string.Format(c, "Atk: {0:#,0}\n", monster_status.GetAttack())
                + "Atk Speed: " + (monster_status.GetAttackSpeed() / 100f).ToString("n1", c) + "/s\n"
                + "Cri Chance: " + monster_status.GetCriChance().ToString(c) + "%\n"
                + "Cri Dmg: " + monster_status.GetCriDamage().ToString(c) + "%\n";
        if (text2 != null)
            text2.Content = "MaxHP: " + NumberSorter(monster_status.GetMaxHp() * monster_status.__max_HP_Multiple, 0) + "\n"
                + string.Format(c, "Def: {0:#,0}\n", monster_status.GetDefend())
                + string.Format(c, "Dodge: {0:#,0}%\n", monster_status.GetDodge())
                + string.Format(c, "Accuracy: {0:#,0}%\n", monster_status.GetAccuracy());
    }

    /// <summary>The sheet's short number: B from a billion and one, M from a million and one, K from a thousand and one.</summary>
    public static string NumberSorter(long number, int tail)
    {
        var c = CultureInfo.InvariantCulture;
        var format = "n" + Math.Clamp(tail, 0, 15).ToString(c);
        if (number >= 1_000_000_001) return (number / 1_000_000_000f).ToString(format, c) + "B";
        if (number >= 1_000_001) return (number / 1_000_000f).ToString(format, c) + "M";
        if (number >= 1_001) return (number / 1_000f).ToString(format, c) + "K";
        return number.ToString(c);
    }
}
