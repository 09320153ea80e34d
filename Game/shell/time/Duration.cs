using System.Globalization;

namespace Game.shell.time;

/// <summary>A number of seconds split into days, hours, minutes, seconds and milliseconds.</summary>
public readonly record struct Duration(long Days, int Hours, int Minutes, int Seconds, int Milliseconds)
{
    /// <summary>Splits seconds, rounded to the nearest millisecond.</summary>
    public static Duration Split(double seconds)
    {
        var ms = (long)Math.Round(seconds * 1000.0, MidpointRounding.AwayFromZero);
        if (ms < 0) ms = 0;
        return new Duration(ms / 86_400_000, (int)(ms / 3_600_000 % 24), (int)(ms / 60_000 % 60), (int)(ms / 1000 % 60), (int)(ms % 1000));
    }

    public static string Format(string format, params object[] values) => string.Format(CultureInfo.InvariantCulture, format, values);
}
