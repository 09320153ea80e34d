using System.Globalization;
using Game.combat.battle;
using Game.player;
using Game.shell.audio;
using Platform.Engine;
using Platform.Rendering;
using Platform.UI.Widgets;

namespace Game.shell.ui;

/// <summary>The strip of energy, coins and diamonds at the top of the lobby and battle screens; each change
/// shows briefly as a floating text.</summary>
public class Currency_Hud : Behaviour
{
    public const float RefreshSeconds = 0.5f;
    public const int BaseEnergy = 20;

    public static Currency_Hud? instance;

    public Text? txt_energy;
    public Text? txt_coin;
    public Text? txt_diamond;
    public Slider? energy;

    /// <summary>The energy, coin and diamond panels, in that order.</summary>
    public IReadOnlyList<SceneObject> panels = [];

    /// <summary>The energy panel, the bar's first (the key dungeon's window hides it while it shows).</summary>
    public SceneObject? energyPanel;

    /// <summary>The regeneration countdown and its text.</summary>
    public SceneObject? energy_counter;
    public Text? energy_counter_text;

    public int max_energy_to_regen = 10;

    /// <summary>The coin and diamond panels' ways to the coin shop and the diamond shop, hidden until a scene with the shops shows them.</summary>
    public Button? coinShopButton;
    public Button? diamondShopButton;

    /// <summary>The floating change text (a template with a text component).</summary>
    public SceneObject? TextOnScreen;

    public Color decrease_color = Color.Red;
    public Color increase_color = Color.Green;

    /// <summary>Seconds since the last refresh.</summary>
    public float timeout;

    /// <summary>Suffixes of the money short form.</summary>
    public static readonly string[] key =
        ["k", "m", "b", "t", "A", "B", "C", "D", "E", "F", "G", "H", "I", "J", "K", "L", "M", "N", "O", "P", "Q", "R", "S", "T", "U", "V", "W", "X", "Y", "Z"];

    /// <summary>The bar created last is the one the player's setters report to.</summary>
    protected override void OnCreate() => instance = this;

    protected override void OnDestroyed()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }

    protected override void OnStart()
    {
        if (PlayerStatus.instance is not { IsAlive: true } player) return;
        FillEnergy(player.ENERGY);
        SetText(txt_coin, ConvertNumberToString(Invariant(player.COIN)));
        SetText(txt_diamond, Invariant(player.DIAMOND));
    }

    protected override void OnUpdate()
    {
        if (Scenes.ActiveSceneName == AudioManager.CombatScene && CombatManager.instance is { IsAlive: true, isSaverMode: true }) return;
        timeout += Clock.DeltaTime;
        if (timeout < RefreshSeconds) return;
        timeout = 0;
        if (PlayerStatus.instance is not { IsAlive: true } player) return;
        FillEnergy(player.ENERGY);
        if (GameCounter.instance is not { IsAlive: true } counter || energy_counter == null) return;
        var regenerating = player.ENERGY < BaseEnergy + counter.currentVIP_level;
        energy_counter.SetActive(regenerating);
        if (regenerating && energy_counter_text != null) energy_counter_text.Content = EnergyCountdownText(counter.time_countdown_add_enegey);
    }

    /// <summary>The energy maximum: 20 plus the VIP level (20 before the counter record exists).</summary>
    int MaxEnergy() => max_energy_to_regen = BaseEnergy + (GameCounter.instance is { IsAlive: true } c ? c.currentVIP_level : 0);

    void FillEnergy(int shown)
    {
        var max = MaxEnergy();
        SetText(txt_energy, Invariant(shown) + "/" + Invariant(max));
        if (energy != null) energy.Value = shown / (float)max;
    }

    /// <summary>The energy changes by <paramref name="num"/> (reported before the new value is stored); the
    /// bar is capped at the maximum and the text follows at the next refresh.</summary>
    public void EnergyChange(int num)
    {
        var max = MaxEnergy();
        var shown = Math.Min((PlayerStatus.instance?.ENERGY ?? 0) + num, max);
        if (energy != null) energy.Value = shown / (float)max;
        Float(txt_energy, num >= 1 ? "+" + Invariant(num) : Invariant(num), num >= 1);
    }

    public void CoinChange(long num)
    {
        SetText(txt_coin, ConvertNumberToString(Invariant((PlayerStatus.instance?.COIN ?? 0) + num)));
        var amount = ConvertNumberToString(Invariant(num));
        Float(txt_coin, num >= 1 ? "+" + amount : amount, num >= 1);
    }

    public void DiamondChange(long num)
    {
        SetText(txt_diamond, Invariant((PlayerStatus.instance?.DIAMOND ?? 0) + num));
        Float(txt_diamond, num >= 1 ? "+" + Invariant(num) : Invariant(num), num >= 1);
    }

    /// <summary>Hides the three panels.</summary>
    public void Hide_HUD() => SetPanels(false);

    public void Show_HUD() => SetPanels(true);

    void SetPanels(bool visible)
    {
        foreach (var panel in panels) panel.SetActive(visible);
    }

    /// <summary>A floating change text beside a label, in the gain or the loss colour.</summary>
    void Float(Text? beside, string text, bool gain)
    {
        if (TextOnScreen == null || beside?.Owner.Parent is not { } parent) return;
        var copy = SceneObject.Instantiate(TextOnScreen, parent);
        if (copy.GetBehaviourInChildren<Text>(includeInactive: true) is not { } label) return;
        label.Content = text;
        label.Color = gain ? increase_color : decrease_color;
    }

    static void SetText(Text? label, string text)
    {
        if (label != null) label.Content = text;
    }

    static string Invariant(long number) => number.ToString(CultureInfo.InvariantCulture);

    /// <summary>The money short form of a whole number given as decimal text: numbers of up to six digits in
    /// full, longer ones as three digits at most, two decimals (cut, not rounded) and a suffix.</summary>
    public static string ConvertNumberToString(string number)
    {
        var negative = number.StartsWith('-');
        var digits = negative ? number[1..] : number;
        var n = digits.Length;
        var c = (int)Math.Floor(n / 3.001);
        if (c > 1 && !digits.Contains('.') && c - 1 < key.Length)
        {
            var head = n - 3 * c;
            digits = digits[..head] + "." + digits.Substring(head, 2) + key[c - 1];
        }
        return negative ? "-" + digits : digits;
    }

    /// <summary>The text of the countdown to the next energy point, from the seconds already counted.</summary>
    public static string EnergyCountdownText(float counted)
    {
        var d = 300 - (int)counted;
        var m = (int)Math.Floor(d / 60.0);
        var s = d - 60 * m;
        return m < 1 ? string.Format(CultureInfo.InvariantCulture, "00:{0:00}", s)
            : string.Format(CultureInfo.InvariantCulture, "{0:00}:{1:00}", m, s);
    }
}
