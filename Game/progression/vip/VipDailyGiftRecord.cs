using Game.player;

namespace Game.progression.vip;

/// <summary>One row of the VIP daily gifts: the VIP level and its gift as a reward string ("diamond|20|",
/// then item strings, each with its count).</summary>
[Serializable]
public sealed class VipDailyGiftRecord
{
    public int level;
    public string reward = "";

    public string? Problem()
    {
        if (level < 1 || level > VIP_window.TierCount) return $"\"level\" is {level}, not a VIP level";
        return new RankRewardRecord { reward = reward }.Problem();
    }
}
