/*
 * Checks that NumberText.Format rounds halves away from zero, for doubles and floats, under
 * number, fixed, custom and percent formats. Rows give a value, a format and the invariant-culture
 * text, and a last test changes the culture to see its separators used.
 */
using System.Globalization;
using Platform.Data;

namespace Tests.Data;

public class NumberTextTests
{
    /// <summary>
    /// 2.675 is stored slightly below its written value yet must give 2.68, so rounding goes by the
    /// decimal digits as written. -0.4 must lose its sign.
    /// </summary>
    [Theory]
    [InlineData(2.5, "N0", "3")]
    [InlineData(-2.5, "N0", "-3")]
    [InlineData(0.5, "n0", "1")]
    [InlineData(1234.5, "N0", "1,235")]
    [InlineData(0.125, "N2", "0.13")]
    [InlineData(2.675, "N2", "2.68")]
    [InlineData(2.25, "F1", "2.3")]
    [InlineData(-0.4, "N0", "0")]
    [InlineData(2.5, "00", "03")]
    [InlineData(0.125, "P1", "12.5 %")]
    [InlineData(2.5, "G", "2.5")]
    [InlineData(1e30, "N0", "1,000,000,000,000,000,019,884,624,838,656")]
    [InlineData(double.NaN, "N0", "NaN")]
    public void DoublesRoundHalvesAwayFromZero(double value, string format, string expected)
    {
        Assert.Equal(expected, NumberText.Format(value, format, CultureInfo.InvariantCulture));
    }

    /// <summary>
    /// 0.1f widened to double is about 0.10000000149, which F9 would show as 0.100000001; the zeros
    /// need the float's own digits.
    /// </summary>
    [Theory]
    [InlineData(2.5f, "N0", "3")]
    [InlineData(1234.5f, "N0", "1,235")]
    [InlineData(0.125f, "N2", "0.13")]
    [InlineData(0.1f, "F9", "0.100000000")]
    [InlineData(16.5f, "F0", "17")]
    public void FloatsRoundHalvesAwayFromZeroAtTheirOwnPrecision(float value, string format, string expected)
    {
        Assert.Equal(expected, NumberText.Format(value, format, CultureInfo.InvariantCulture));
    }

    [Fact]
    public void TheCultureGivesTheSeparators()
    {
        Assert.Equal("1.234,6", NumberText.Format(1234.55, "N1", CultureInfo.GetCultureInfo("de-DE")));
        Assert.Equal("1,234.6", NumberText.Format(1234.55f, "N1", CultureInfo.GetCultureInfo("th-TH")));
    }
}
