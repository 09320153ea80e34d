namespace Platform.Audio;

/// <summary>A tiny seeded generator: the synthesized sounds must come out the same on every machine and run.</summary>
public struct Xorshift32(uint seed)
{
    uint state = seed == 0 ? 1 : seed;

    public uint NextUInt()
    {
        state ^= state << 13;
        state ^= state >> 17;
        state ^= state << 5;
        return state;
    }

    /// <summary>A number in [0, 1].</summary>
    public double NextDouble() => NextUInt() / (double)uint.MaxValue;

    /// <summary>A whole number in [0, max).</summary>
    public int Next(int max) => (int)(NextUInt() % (uint)max);
}
