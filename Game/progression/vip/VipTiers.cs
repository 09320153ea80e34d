using Game.player;
using Game.shell.data;
using Platform.Core;
using Platform.Data;

namespace Game.progression.vip;

/// <summary>
/// The VIP levels as the database server counts them when a purchase raises the stored level: the goals of
/// the quest data's VIP definition (the copy built into the game), the counter they count and its period.
/// The level of a counted value is the number of goals it has reached, as the VIP window counts it. Without
/// a definition there are no goals and every value is level 0.
/// </summary>
public sealed class VipTiers(string counterName, CounterResetType period, IReadOnlyList<int> goals)
{
    const string DefinitionsFile = "item/QuestData.json";

    static readonly Lazy<VipTiers> shipped = new(() => Read(BuiltInContent.Read(DefinitionsFile)));
    static VipTiers? replaced;

    /// <summary>The tiers of the quest data built into the game; tests put their own in (null: the built-in ones again).</summary>
    public static VipTiers Shipped
    {
        get => replaced ?? shipped.Value;
        internal set => replaced = value;
    }

    public string CounterName { get; } = counterName;

    public CounterResetType Period { get; } = period;

    public IReadOnlyList<int> Goals { get; } = goals;

    public int LevelOf(long counted) => Goals.Count(goal => counted >= goal);

    /// <summary>The tiers of the definitions' "VIP" quest; none (logged) when it is missing or counts no activity array.</summary>
    internal static VipTiers Read(string? json)
    {
        var none = new VipTiers(ServerRaisedFields.PurchasedDiamonds, CounterResetType.forever, []);
        if (json == null || !RecordJson.TryFromJson<Definitions>(json, out var file) || file.VIP is not { } vip)
        {
            Log.Warning("The quest data has no VIP definition; purchases raise no VIP level.");
            return none;
        }
        if (!GameCounter.ActivityCounterNames.Contains(vip.questPropertiesIndex) || !Enum.TryParse<CounterResetType>(vip.resetType, out var period))
        {
            Log.Warning($"The VIP definition counts \"{vip.questPropertiesIndex}\" by \"{vip.resetType}\", which is no activity counter's period; purchases raise no VIP level.");
            return none;
        }
        return new VipTiers(vip.questPropertiesIndex, period, [.. vip.goalList.Where(g => g != null).Select(g => g!.goal)]);
    }

    sealed class Definitions
    {
        public Tier? VIP = null;
    }

    [Serializable]
    sealed class Tier
    {
        public string questPropertiesIndex = "";
        public string resetType = "";
        public List<Goal?> goalList = [];
    }

    [Serializable]
    sealed class Goal
    {
        public int goal = 0;
    }
}
