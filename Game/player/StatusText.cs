using System.Globalization;
using Game.shell.language;
using Platform.Core;
using Platform.Engine;

namespace Game.player;

/// <summary>
/// A UI text that shows one value of the player, named in the scene by <see cref="propertiesName"/>, in a
/// template per language where "[$]" marks the value. The names come from scene data, so they are looked up
/// in a fixed table of the player's value methods, never by reflection.
/// </summary>
public class StatusText : Behaviour, ILiveText
{
    public bool init;
    public string propertiesName = "";
    public bool realTimeUpdate;
    public string[] text = Enumerable.Repeat("[$]", 9).ToArray();
    public bool isUpdate;
    public bool showFloatFormat;

    /// <summary>Where the text goes: the plain UI text on the object, else the rich one.</summary>
    public Platform.UI.Widgets.Text? label;

    bool ILiveText.realTimeUpdate => realTimeUpdate;

    /// <summary>How a value is written; <see cref="User"/> is text a player typed, shown exactly as typed.</summary>
    enum Shown { Whole, Real, Plain, User }

    static readonly Dictionary<string, (Shown How, Func<PlayerStatus, object> Read)> values = new()
    {
        ["GetLevel"] = (Shown.Whole, p => p.GetLevel()),
        ["GetPoint"] = (Shown.Whole, p => p.GetPoint()),
        ["GetDiamond"] = (Shown.Whole, p => p.GetDiamond()),
        ["GetEnergy"] = (Shown.Whole, p => p.GetEnergy()),
        ["GetSTR"] = (Shown.Whole, p => p.GetSTR()),
        ["GetAGI"] = (Shown.Whole, p => p.GetAGI()),
        ["GetINT"] = (Shown.Whole, p => p.GetINT()),
        ["GetDefend"] = (Shown.Whole, p => p.GetDefend()),
        ["GetSpellPower"] = (Shown.Whole, p => p.GetSpellPower()),
        ["GetAttackSpeed"] = (Shown.Whole, p => p.GetAttackSpeed()),
        ["GetShield"] = (Shown.Whole, p => p.GetShield()),
        ["GetPenetration"] = (Shown.Whole, p => p.GetPenetration()),
        ["GetHpRegen"] = (Shown.Real, p => p.GetHpRegen()),
        ["GetDodge"] = (Shown.Real, p => p.GetDodge()),
        ["GetCooldown"] = (Shown.Real, p => p.GetCooldown()),
        ["GetCC_Resistance"] = (Shown.Real, p => p.GetCC_Resistance()),
        ["GetCriChance"] = (Shown.Real, p => p.GetCriChance()),
        ["GetCriDamage"] = (Shown.Real, p => p.GetCriDamage()),
        ["GetAttackRange"] = (Shown.Real, p => p.GetAttackRange()),
        ["GetAccuracy"] = (Shown.Real, p => p.GetAccuracy()),
        ["GetMoveSpeed"] = (Shown.Real, p => p.GetMoveSpeed()),
        ["GetDPS"] = (Shown.Real, p => p.GetDPS()),
        ["GetEXP"] = (Shown.Plain, p => p.GetEXP()),
        ["GetNextLevelEXP"] = (Shown.Plain, p => p.GetNextLevelEXP()),
        ["GetCoin"] = (Shown.Plain, p => p.GetCoin()),
        ["GetAttack"] = (Shown.Plain, p => p.GetAttack()),
        ["GetMaxHp"] = (Shown.Plain, p => p.GetMaxHp()),
        ["GetHp"] = (Shown.Plain, p => p.GetHp()),
        ["GetCharacterPower"] = (Shown.Plain, p => p.GetCharacterPower()),
        ["GetBonusExp"] = (Shown.Plain, p => p.GetBonusExp()),
        ["GetCoinBonus"] = (Shown.Plain, p => p.GetCoinBonus()),
        ["GetCharacterName"] = (Shown.User, p => p.GetCharacterName()),
    };

    protected override void OnCreate() => label ??= GetBehaviour<Platform.UI.Widgets.Text>();

    protected override void OnStart() => Init();

    protected override void OnEnabled()
    {
        if (created) Init();
    }

    bool created;

    public void Init()
    {
        created = true;
        if (!init)
        {
            if (LanguageManager.instance is { IsAlive: true } manager)
            {
                manager.s_text_store.Add(this);
                init = true;
            }
            else Invoke(Init, 0.1f);
        }
        UpdateText();
    }

    public virtual void UpdateText()
    {
        if (init && (realTimeUpdate || !isUpdate)) UpdateData();
    }

    void UpdateData()
    {
        if (PlayerStatus.instance is not { } player) return;
        isUpdate = true;
        if (!values.TryGetValue(propertiesName, out var entry))
        {
            Log.Warning("StatusText.cs " + propertiesName + " : Error หาข้อมูลไม่เจอใน PlayerStatus");
            return;
        }
        if (text.Length != 9)
            text = Enumerable.Range(0, 9).Select(i => i < text.Length ? text[i] : "[$]").ToArray();
        var shown = Format(entry.How, entry.Read(player));
        var index = LanguageManager.instance is { IsAlive: true } m && m.language is >= 0 and < 9 ? m.language : 0;
        if (label == null) return;
        // A name may hold "<" and ">": shown through markup, "<b>x</b>" would turn bold instead of showing.
        if (entry.How == Shown.User) label.RichText = false;
        label.Content = text[index].Replace("[$]", shown);
    }

    string Format(Shown how, object value)
    {
        var c = CultureInfo.InvariantCulture;
        return how switch
        {
            Shown.Whole => Convert.ToInt64(value, c).ToString("N0", c),
            Shown.Real => showFloatFormat ? Convert.ToDouble(value, c).ToString("F1", c) : Math.Round(Convert.ToDouble(value, c), MidpointRounding.AwayFromZero).ToString("N0", c),
            _ => Convert.ToString(value, c) ?? "",
        };
    }

    /// <summary>Whether a value method of that name can be shown (scene data is checked against this).</summary>
    public static bool IsKnownValue(string name) => values.ContainsKey(name);
}
