/*
 * Tests the seeded GameRandom and the unseeded SecureRandom by drawing many values and checking
 * their bounds, coverage and repeatability. Fixed seeds make the GameRandom checks repeat the same
 * draws, so their large samples do not pass on one run and fail on the next. SecureRandom is given
 * no seed, so its checks rest on samples big enough that a missing character or a repeat is
 * practically impossible.
 */
using Platform.Data;

namespace Tests.Data;

public class RandomTests
{
    /// <summary>
    /// The upper end is exclusive: (7, 8) can give just 7, and (-5, 5) gives the ten values -5 to
    /// 4.
    /// </summary>
    [Theory]
    [InlineData(0, 100)]
    [InlineData(-5, 5)]
    [InlineData(7, 8)]
    [InlineData(0, 3)]
    public void IntegerRangesNeverReachTheUpperEndAndHitEveryValue(int min, int max)
    {
        var random = new GameRandom(42);
        var seen = new HashSet<int>();

        for (var i = 0; i < 20_000; i++)
        {
            var n = random.Range(min, max);
            Assert.InRange(n, min, max - 1);
            seen.Add(n);
        }

        Assert.Equal(max - min, seen.Count);
    }

    [Fact]
    public void IntegerRangeEdgeCases()
    {
        var random = new GameRandom(1);

        // An empty or reversed range returns its first argument instead of throwing.
        Assert.Equal(3, random.Range(3, 3));
        Assert.Equal(5, random.Range(5, 2));
        // This span is 2^32 - 1, too wide for an int, so a width computed as max - min in int
        // would overflow.
        var wide = Enumerable.Range(0, 1000).Select(_ => random.Range(int.MinValue, int.MaxValue)).ToList();
        Assert.DoesNotContain(int.MaxValue, wide);
        Assert.Contains(wide, n => n < 0);
        Assert.Contains(wide, n => n > 0);
    }

    [Theory]
    [InlineData(-2f, 3f)]
    [InlineData(0.1f, 0.7f)]
    [InlineData(5f, 1f)]
    [InlineData(1.5f, 1.5f)]
    public void FloatRangesStayWithinBothEnds(float a, float b)
    {
        var random = new GameRandom(7);
        // Float ranges may be given in reverse, as 5 to 1 is, so the bounds are sorted before
        // comparing.
        var (low, high) = (MathF.Min(a, b), MathF.Max(a, b));
        var values = Enumerable.Range(0, 100_000).Select(_ => random.Range(a, b)).ToList();

        Assert.All(values, v => Assert.InRange(v, low, high));
        Assert.True(values.Max() - values.Min() >= (high - low) * 0.999f);
    }

    /// <summary>
    /// For -3e38 to 3e38 the difference, 6e38, exceeds the float maximum of about 3.4e38, so min +
    /// (max - min) * t in float would not stay finite.
    /// </summary>
    [Theory]
    [InlineData(0.1f, 0.7f)]
    [InlineData(-3e38f, 3e38f)]
    [InlineData(1e-7f, 123456.7f)]
    public void FloatRangesIncludeBothEndsExactly(float min, float max)
    {
        Assert.Equal(0f, GameRandom.ToUnit(0));
        Assert.Equal(1f, GameRandom.ToUnit(uint.MaxValue));
        Assert.Equal(min, GameRandom.Between(min, max, 0f));
        Assert.Equal(max, GameRandom.Between(min, max, 1f));
        Assert.True(float.IsFinite(GameRandom.Between(min, max, 0.5f)));
    }

    [Fact]
    public void TheSameSeedReplaysTheSameDraws()
    {
        // Joins several kinds of draw into one text, so a single comparison covers the values and
        // their order.
        static string Draws(GameRandom r) => $"{r.Range(0, 1000)} {r.Range(0f, 1f)} {r.Value} {r.RandomLetters(10)} {r.InsideUnitSphere()}";
        try
        {
            GameRandom.Shared.Reseed(2024);
            var first = Draws(GameRandom.Shared);
            GameRandom.Shared.Reseed(2024);

            Assert.Equal(first, Draws(GameRandom.Shared));
            Assert.Equal(first, Draws(new GameRandom(2024)));
            Assert.NotEqual(first, Draws(new GameRandom(2025)));
        }
        finally
        {
            // Shared serves the whole process, so it is left on a varying seed even when an
            // assertion fails.
            GameRandom.Shared.Reseed(Environment.TickCount);
        }
    }

    [Fact]
    public void LettersAndPointsHaveTheirShape()
    {
        var random = new GameRandom(3);

        var letters = string.Concat(Enumerable.Range(0, 200).Select(_ => random.RandomLetters(10)));
        Assert.Matches("^[a-z]{2000}$", letters);
        Assert.Equal(26, letters.Distinct().Count());
        Assert.Equal("", random.RandomLetters(0));
        Assert.All(Enumerable.Range(0, 1000).Select(_ => random.InsideUnitSphere()), p => Assert.True(p.Length() <= 1f));
    }

    [Fact]
    public void SecureStringsUseTheirAlphabetAndLength()
    {
        Assert.Matches("^[a-z]{10}$", SecureRandom.Letters(10));
        var nonces = Enumerable.Range(0, 100).Select(_ => SecureRandom.Alphanumeric(32)).ToList();

        Assert.All(nonces, n => Assert.Matches("^[0-9A-Za-z]{32}$", n));
        // 3,200 characters over an alphabet of 62 leave practically no chance that one is missing.
        Assert.Equal(62, string.Concat(nonces).Distinct().Count());
        Assert.Equal(100, nonces.Distinct().Count());
        Assert.Equal(16, SecureRandom.Bytes(16).Length);
        Assert.NotEqual(SecureRandom.Bytes(16), SecureRandom.Bytes(16));
        Assert.Empty(SecureRandom.Alphanumeric(0));
    }
}
