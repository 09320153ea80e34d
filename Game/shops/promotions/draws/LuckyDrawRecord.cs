namespace Game.shops.promotions.draws;

/// <summary>
/// One lucky draw a player takes part in, kept under its event name in the counter record ("lucky_draw"): the
/// 18 cells' won flags ("1" or "0" joined by ","), and the draws made on the day that starts at <see cref="day"/>
/// (a count of an earlier day is none, so no reset needs to clear it).
/// </summary>
[Serializable]
public sealed class LuckyDrawRecord
{
    public string won = "";
    public long day;
    public int count;
}
