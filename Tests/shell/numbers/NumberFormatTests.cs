/*
 * Pins the exact text that the number and time formatters return, chiefly around the values where
 * one form gives way to the next. The money, float and whole-number short forms follow different
 * rules for thresholds, rounding and negatives, so a change to one should not be copied to the
 * others.
 */
using Game.shell.numbers;
using Game.shell.ui;

namespace Tests.shell.numbers;

public class NumberFormatTests
{
    /// <summary>
    /// Digits past the second decimal are cut, not rounded: 1999999 gives 1.99m. Below a million
    /// the input comes back as it was.
    /// </summary>
    [Theory]
    [InlineData("999999", "999999")]
    [InlineData("1000000", "1.00m")]
    [InlineData("1999999", "1.99m")]
    [InlineData("123456789", "123.45m")]
    [InlineData("1234567890", "1.23b")]
    [InlineData("1234567890123", "1.23t")]
    [InlineData("1234567890123456", "1.23A")]
    [InlineData("-2500000", "-2.50m")]
    [InlineData("12.5", "12.5")]
    public void Money_short_form(string input, string expected) => Assert.Equal(expected, Currency_Hud.ConvertNumberToString(input));

    /// <summary>
    /// The limit is exclusive: 10,000 stays plain and 1,000,000 is still counted in K. Shortened
    /// values are cut to whole units, so 2.5 million gives 2M.
    /// </summary>
    [Theory]
    [InlineData(10_000f, "10000")]
    [InlineData(10_001f, "10K")]
    [InlineData(1_000_000f, "1000K")]
    [InlineData(2_500_000f, "2M")]
    [InlineData(3_000_000_000f, "3G")]
    [InlineData(-3.5f, "-4")]
    public void Real_short_form(float input, string expected) => Assert.Equal(expected, input.NumberSorter());

    /// <summary>
    /// Unlike the float form this one rounds, 12,500 to 13K, and groups digits, 1,000K. The tail is
    /// the number of decimals: 1,250,000 with 1 gives 1.3M. Negatives are not shortened.
    /// </summary>
    [Theory]
    [InlineData(10_000L, 0, "10000")]
    [InlineData(12_345L, 0, "12K")]
    [InlineData(12_500L, 0, "13K")]
    [InlineData(1_000_000L, 0, "1,000K")]
    [InlineData(1_500_000_000L, 0, "2B")]
    [InlineData(1_250_000L, 1, "1.3M")]
    [InlineData(-50_000L, 0, "-50000")]
    public void Whole_short_form(long input, int tail, string expected)
    {
        Assert.Equal(expected, input.NumberSorter(tail));
        // The int overload must agree with the long one; the range check keeps the cast from
        // wrapping.
        if (input is >= int.MinValue and <= int.MaxValue) Assert.Equal(expected, ((int)input).NumberSorter(tail));
    }

    /// <summary>
    /// The parts shown shift with size: milliseconds only under a minute, and no minutes from a day
    /// up, so 90,000 = 86,400 + 3,600 gives 01d 01h.
    /// </summary>
    [Theory]
    [InlineData(0f, "00:00:000")]
    [InlineData(5.25f, "00:05:250")]
    [InlineData(60f, "01m 00s")]
    [InlineData(3600f, "01h 00m 00s")]
    [InlineData(90_000f, "01d 01h")]
    public void Durations(float seconds, string expected) => Assert.Equal(expected, seconds.FormatTime());

    [Theory]
    [InlineData(59f, "00m 59s")]
    [InlineData(3661f, "01h 01m 01s")]
    [InlineData(86_400f, "01d 00h")]
    public void Durations_in_hours(float seconds, string expected) => Assert.Equal(expected, seconds.FormatTimeHour());

    [Fact]
    public void Minutes_and_energy_countdown()
    {
        Assert.Equal("02m :05s", 125.FormatTime());
        // Whole seconds take another form, whose minutes do not roll over into hours: 7505 = 125 ×
        // 60 + 5.
        Assert.Equal("125m :05s", 7505.FormatTime());
        // The argument is the time already passed out of 300 seconds, so 240 leaves 01:00 and 241
        // leaves 00:59.
        Assert.Equal("05:00", Currency_Hud.EnergyCountdownText(0));
        Assert.Equal("01:00", Currency_Hud.EnergyCountdownText(240));
        Assert.Equal("00:59", Currency_Hud.EnergyCountdownText(241));
        Assert.Equal("00:50", Currency_Hud.EnergyCountdownText(250));
    }
}
