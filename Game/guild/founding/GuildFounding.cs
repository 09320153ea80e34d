using System.Globalization;
using System.Security.Cryptography;

namespace Game.guild.founding;

/// <summary>
/// What founding a guild asks: a name of 4 to 16 characters as typed, 1000 diamonds, and three tasks done
/// (2000 monsters and 50 catches all time, and the adventure's first biome behind the player); and the new
/// guild's id, the server's time in whole seconds followed by five random letters or digits.
/// </summary>
public static class GuildFounding
{
    public const int Price = 1000;
    public const int NameMin = 4;
    public const int NameMax = 16;
    public const int KillsNeeded = 2000;
    public const int FishingNeeded = 50;
    public const int ChaptersShown = 32;

    /// <summary>The counters' slot that holds the all-time counts.</summary>
    public const int AllTimeSlot = 3;

    const string IdAlphabet = "abcdefghijklmnopqrstuvwxyz0123456789";

    public static bool NameFits(string name) => name.Length is >= NameMin and <= NameMax;

    /// <summary>Whether the three tasks are done: the monsters, the catches and a biome beyond the first.</summary>
    public static bool TasksDone(long kills, long fishing, int biome) => kills >= KillsNeeded && fishing >= FishingNeeded && biome != 0;

    /// <summary><paramref name="length"/> characters, each drawn with equal chance from "a" to "z" and "0" to "9".</summary>
    public static string CreateRandomString(int length) =>
        string.Create(length, 0, (chars, _) =>
        {
            for (var i = 0; i < chars.Length; i++) chars[i] = IdAlphabet[RandomNumberGenerator.GetInt32(IdAlphabet.Length)];
        });

    /// <summary>A new guild's id at server second <paramref name="now"/>.</summary>
    public static string NewId(long now) => now.ToString(CultureInfo.InvariantCulture) + CreateRandomString(5);
}
