namespace Game.art.painting;

/// <summary>
/// Seeded value noise and hashes for generated shapes (hill lines, stone speckles, cracks). Pure integer
/// hashing, so a seed gives the same shapes on every machine and every run.
/// </summary>
internal static class Noise
{
    /// <summary>A number in 0..1 for an integer position and a seed.</summary>
    public static float Hash(int x, int seed)
    {
        var h = (uint)x * 0x9E3779B1u ^ (uint)seed * 0x85EBCA77u;
        h ^= h >> 15;
        h *= 0x2C1B3C6Du;
        h ^= h >> 12;
        h *= 0x297A2D39u;
        h ^= h >> 15;
        return (h & 0xFFFFFF) / (float)0x1000000;
    }

    /// <summary>Smooth noise in 0..1 along a line; <paramref name="period"/> &gt; 0 makes it repeat after
    /// that many units, so a strip tiles without a seam.</summary>
    public static float Line(float x, int seed, int period = 0)
    {
        var i = (int)MathF.Floor(x);
        var f = x - i;
        var a = Hash(Wrap(i, period), seed);
        var b = Hash(Wrap(i + 1, period), seed);
        var t = f * f * (3 - 2 * f);
        return a + (b - a) * t;
    }

    /// <summary>Several octaves of <see cref="Line"/>, in 0..1.</summary>
    public static float Fractal(float x, int seed, int octaves = 4, int period = 0)
    {
        float sum = 0, weight = 0, amplitude = 1, frequency = 1;
        for (var o = 0; o < octaves; o++)
        {
            sum += Line(x * frequency, seed + o * 131, period > 0 ? (int)(period * frequency) : 0) * amplitude;
            weight += amplitude;
            amplitude *= 0.5f;
            frequency *= 2;
        }
        return sum / weight;
    }

    static int Wrap(int i, int period) => period > 0 ? ((i % period) + period) % period : i;
}
