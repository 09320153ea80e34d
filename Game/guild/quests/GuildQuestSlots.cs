namespace Game.guild.quests;

/// <summary>
/// The day's four guild-quest slots: slot i opens 18000·i seconds (5 hours) after the server day starts, and
/// each slot holds one of six quest kinds, none twice in a day.
/// </summary>
public static class GuildQuestSlots
{
    public const int Count = 4;
    public const int Kinds = 6;
    public const long SlotSeconds = 18000;

    /// <summary>Whether slot <paramref name="slot"/> is open at <paramref name="now"/> on the day that starts at <paramref name="dayStart"/>.</summary>
    public static bool IsOpen(int slot, long dayStart, long now) => slot >= 0 && slot < Count && now >= dayStart + SlotSeconds * slot;
}
