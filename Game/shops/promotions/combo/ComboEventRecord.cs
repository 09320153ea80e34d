using Platform.Cloud.Database;

namespace Game.shops.promotions.combo;

/// <summary>A diamond combo event as Content/rewards/combo_events.json writes it: its name (a database key:
/// the player's progress and claims are kept under it) and up to five goals.</summary>
[Serializable]
public sealed class ComboEventRecord
{
    public string promotionName = "";
    public List<ComboGoalRecord> goalList = [];

    public string? Problem()
    {
        if (!DataPath.IsValidKey(promotionName) || promotionName.Length > 32) return $"\"{promotionName}\" is not a name a record can be kept under";
        if (goalList.Count is 0 or > ComboEvents.MaxGoals) return $"an event has 1 to {ComboEvents.MaxGoals} goals";
        if (goalList.Any(g => g.goal < 1)) return "a goal must be at least 1 diamond";
        return goalList.Any(g => g.reward.Length == 0) ? "every goal needs a reward" : null;
    }
}
