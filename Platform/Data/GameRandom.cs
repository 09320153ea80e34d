using System.Numerics;
using System.Security.Cryptography;

namespace Platform.Data;

/// <summary>
/// The game's random source (drops, rolls, scatter): seedable, so a test can replay a draw, and the same on
/// every machine for a seed (xoshiro128** seeded through SplitMix64). Not for secrets: codes and nonces use
/// <see cref="SecureRandom"/>. Safe to share between threads.
/// </summary>
public sealed class GameRandom
{
    readonly object gate = new();
    uint s0, s1, s2, s3;

    /// <summary>A source seeded from the cryptographic generator.</summary>
    public GameRandom() : this(RandomNumberGenerator.GetInt32(int.MinValue, int.MaxValue)) { }

    public GameRandom(int seed) => Reseed(seed);

    /// <summary>The source the game draws from; tests reseed it (and reseed it again afterwards).</summary>
    public static GameRandom Shared { get; } = new();

    public void Reseed(int seed)
    {
        var x = (ulong)(uint)seed;
        lock (gate)
        {
            var a = SplitMix(ref x);
            var b = SplitMix(ref x);
            (s0, s1, s2, s3) = ((uint)a, (uint)(a >> 32), (uint)b, (uint)(b >> 32));
        }
    }

    /// <summary>A whole number from min up to but not including max; min itself when max is not above it.</summary>
    public int Range(int minInclusive, int maxExclusive)
    {
        if (maxExclusive <= minInclusive) return minInclusive;
        var span = (uint)((long)maxExclusive - minInclusive);
        // Multiply-and-reject: every value in the span is equally likely.
        var m = (ulong)NextUInt() * span;
        if ((uint)m < span)
        {
            var threshold = (0u - span) % span;
            while ((uint)m < threshold) m = (ulong)NextUInt() * span;
        }
        return (int)(minInclusive + (long)(m >> 32));
    }

    /// <summary>A number from min to max, both ends included (the ends may come in either order).</summary>
    public float Range(float minInclusive, float maxInclusive) => Between(minInclusive, maxInclusive, Value);

    /// <summary>The point t of the way from min to max: exactly min at 0 and exactly max at 1, never outside.</summary>
    internal static float Between(float minInclusive, float maxInclusive, float t)
    {
        var r = (1f - t) * minInclusive + t * maxInclusive;
        var low = MathF.Min(minInclusive, maxInclusive);
        var high = MathF.Max(minInclusive, maxInclusive);
        return r < low ? low : r > high ? high : r;
    }

    /// <summary>A number from 0 to 1, both included.</summary>
    public float Value => ToUnit(NextUInt());

    /// <summary>A text of lower-case letters a-z.</summary>
    public string RandomLetters(int count)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(count);
        return string.Create(count, this, (span, random) =>
        {
            for (var i = 0; i < span.Length; i++) span[i] = (char)('a' + random.Range(0, 26));
        });
    }

    /// <summary>A point inside the sphere of radius 1, evenly spread.</summary>
    public Vector3 InsideUnitSphere()
    {
        while (true)
        {
            var p = new Vector3(Range(-1f, 1f), Range(-1f, 1f), Range(-1f, 1f));
            if (p.LengthSquared() <= 1f) return p;
        }
    }

    /// <summary>The top 24 bits as a float in [0, 1]: both ends reachable, every step exact.</summary>
    internal static float ToUnit(uint bits) => (bits >> 8) / 16777215f;

    uint NextUInt()
    {
        lock (gate)
        {
            var result = BitOperations.RotateLeft(s1 * 5, 7) * 9;
            var t = s1 << 9;
            s2 ^= s0;
            s3 ^= s1;
            s1 ^= s2;
            s0 ^= s3;
            s2 ^= t;
            s3 = BitOperations.RotateLeft(s3, 11);
            return result;
        }
    }

    static ulong SplitMix(ref ulong x)
    {
        var z = x += 0x9E3779B97F4A7C15UL;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }
}
