namespace Game.shops.promotions.combo;

/// <summary>One goal of a diamond combo event as Content/rewards/combo_events.json writes it: the diamonds to
/// buy since the event began, and its reward as a reward string ("diamond|50|,coin|5000|,ENERGY002|2|").</summary>
[Serializable]
public sealed class ComboGoalRecord
{
    public int goal;
    public string reward = "";
}
