using Platform.Engine;

namespace Game.shell;

/// <summary>The strip of energy, coins and diamonds at the top of the lobby and battle screens; each change
/// shows briefly as a floating text.</summary>
public class Currency_Hud : Behaviour
{
    public static Currency_Hud? instance;

    protected override void OnCreate() => Singleton.NewestWins(ref instance, this);

    protected override void OnDestroyed()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }

    /// <summary>Suffixes of the money short form.</summary>
    public static readonly string[] key =
        ["k", "m", "b", "t", "A", "B", "C", "D", "E", "F", "G", "H", "I", "J", "K", "L", "M", "N", "O", "P", "Q", "R", "S", "T", "U", "V", "W", "X", "Y", "Z"];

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
        return m < 1 ? string.Format(System.Globalization.CultureInfo.InvariantCulture, "00:{0:00}", s)
            : string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0:00}:{1:00}", m, s);
    }

    public virtual void EnergyChange(int num) { }

    public virtual void CoinChange(long num) { }

    public virtual void DiamondChange(long num) { }
}
