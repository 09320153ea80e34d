using Game.progression.quests;

namespace Game.shops.tickets;

/// <summary>One level ticket offer as the window shows it: its record's values with the reward lines' items
/// from the catalogue, and its position in the window's list, under which its saved record is kept.</summary>
public sealed class PromotionData
{
    public int option_price;
    public string textBonus = "200%";
    public float timeout = 86400;
    public int requestLevel = 5;
    public int index;
    public List<Reward?> rewards = [];
}
