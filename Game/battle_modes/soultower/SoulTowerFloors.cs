using Game.items;
using Game.player;

namespace Game.battle_modes.soultower;

/// <summary>
/// The rules of the soul tower's floors, shared by the window, the floor monster and the floor result: the
/// page of seven floors that holds the player's next floor, each floor's unlock level, its soul and the
/// monster's stats, which grow with the floor number.
/// </summary>
public static class SoulTowerFloors
{
    public const int FloorsPerPage = 7;

    /// <summary>The last floor the level cap unlocks: the tower ends there.</summary>
    public static readonly int LevelCapFloor = (PlayerStatus.MaxLevel - 100) / 3 + 1;

    /// <summary>The page holding the player's next floor (a tower level of 1 or more).</summary>
    public static int Page(int towerLevel) => (Math.Max(1, towerLevel) - 1) / FloorsPerPage;

    /// <summary>The floor at <paramref name="position"/> (0 to 6) of a page.</summary>
    public static int Floor(int position, int page) => position + 1 + FloorsPerPage * page;

    public static int UnlockLevel(int floor) => 100 + 3 * (floor - 1);

    /// <summary>
    /// The soul of a floor by its place on its page: red, white and yellow small souls in turn on places 0 to 5,
    /// and on place 6 (floors 7, 14, 21, ...) a middle soul by the floor's remainder of 21: red at 7, white at 14,
    /// yellow at 0.
    /// </summary>
    public static ItemData? SoulOf(int position, int floor, ItemData? r_small, ItemData? w_small, ItemData? y_small,
        ItemData? r_middle, ItemData? w_middle, ItemData? y_middle) => position switch
        {
            0 or 3 => r_small,
            1 or 4 => w_small,
            2 or 5 => y_small,
            6 => (floor % 21) switch
            {
                7 => r_middle,
                14 => w_middle,
                0 => y_middle,
                _ => null,
            },
            _ => null,
        };

    // ---- the floor monster ----

    /// <summary>HP of the floor's monster over all its bars: 5,000,000 a floor.</summary>
    public static long MaxHp(int floor) => 5_000_000L * floor;

    public static int Attack(int floor) => Clamp(100_000L * floor);

    public static int Defend(int floor) => Clamp(100_000L * floor);

    public static float Dodge => 30;

    public static float Accuracy(int floor) => 40 + floor;

    public static int AttackSpeed(int floor) => Clamp(100 + 2L * floor);

    /// <summary>The monster template of a floor: one per five floors (floors 1 to 4 the first).</summary>
    public static int TemplateIndex(int floor) => Math.Max(0, floor) / 5;

    static int Clamp(long v) => (int)Math.Clamp(v, 0, int.MaxValue);
}
