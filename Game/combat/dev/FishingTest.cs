using Game.items;
using Game.shell.rewards;
using Platform.Core;
using Platform.Engine;

namespace Game.combat.dev;

/// <summary>A developer draw from a reward table: <see cref="numLoop"/> draws, none put in the bag, each
/// item's code written to the log and kept in <see cref="itemList"/>.</summary>
public class FishingTest : Behaviour
{
    public RandomData randomData = new();
    public int numLoop = 1;
    public List<ItemData> itemList = [];

    protected override void OnStart()
    {
        Log.Info("<color=#FF0000><size=30>TEST FISHING DROP</size></color>");
        for (var i = 0; i < numLoop; i++)
        {
            // A table without an item draws nothing: the draw is logged as empty.
            if (randomData.GetRendomItem(false) is not { } item)
            {
                Log.Info("(nothing)");
                continue;
            }
            Log.Info(item.itemCode);
            itemList.Add(item);
        }
    }
}
