using System.Security.Cryptography;

namespace Platform.Cloud.Database;

/// <summary>
/// Unique child keys made on the device with no round trip: 8 characters of milliseconds then 12 random
/// characters, from an alphabet whose ordinal order is its digit order. Keys made in the same millisecond (or
/// after the clock stepped back) reuse the last time and count the random part up by one, so the ordinal
/// order of keys is always the order they were made in, which readers of message feeds rely on.
/// </summary>
public static class PushKey
{
    public const int Length = 20;

    const string Alphabet = "-0123456789ABCDEFGHIJKLMNOPQRSTUVWXYZ_abcdefghijklmnopqrstuvwxyz";
    const int TimeChars = 8;
    const int RandomChars = Length - TimeChars;

    static readonly object gate = new();
    static readonly int[] lastRandom = new int[RandomChars];
    static long lastMs = long.MinValue;

    public static string Next() => Next(DateTimeOffset.UtcNow.ToUnixTimeMilliseconds());

    internal static string Next(long nowMs)
    {
        Span<char> key = stackalloc char[Length];
        lock (gate)
        {
            if (nowMs > lastMs)
            {
                lastMs = nowMs;
                Span<byte> bytes = stackalloc byte[RandomChars];
                RandomNumberGenerator.Fill(bytes);
                for (var i = 0; i < RandomChars; i++) lastRandom[i] = bytes[i] & 63;
            }
            else
            {
                // Same (or earlier) millisecond: the next key in order. The first digit of 12 random ones
                // never carries over in practice (it would take 64^11 keys in one millisecond).
                var i = RandomChars - 1;
                while (i >= 0 && lastRandom[i] == 63) lastRandom[i--] = 0;
                if (i >= 0) lastRandom[i]++;
            }
            var t = lastMs;
            for (var i = TimeChars - 1; i >= 0; i--)
            {
                key[i] = Alphabet[(int)(t & 63)];
                t >>= 6;
            }
            for (var i = 0; i < RandomChars; i++) key[TimeChars + i] = Alphabet[lastRandom[i]];
        }
        return new string(key);
    }
}
