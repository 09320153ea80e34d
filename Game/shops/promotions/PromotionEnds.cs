using Game.shell.data;
using Platform.Data;

namespace Game.shops.promotions;

/// <summary>
/// The promotion window's end times (Content/rewards/promotion_window.json), in server seconds, one per entry
/// in the window's order (the packs, then the combo events); -1, or an entry without one, never ends.
/// </summary>
public static class PromotionEnds
{
    public const string TableFile = "rewards/promotion_window.json";

    [Serializable]
    public sealed class EndRecord
    {
        public long timeout = -1;
    }

    static readonly Lazy<IReadOnlyList<long>> shipped = new(() =>
        [.. RecordTable.Read<EndRecord>(BuiltInContent.Read(TableFile) ?? "{}", "entries", TableFile, e => e.timeout is -1 or > 0 ? null : "an end is -1 or a server second").Select(e => e.timeout)]);

    public static IReadOnlyList<long> Shipped => shipped.Value;
}
