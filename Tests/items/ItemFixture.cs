/*
 * Gives item tests a live ItemPoolManager whose catalogue covers the cases a lookup must tell
 * apart: stacking and single items, definitions without an icon, a code defined twice, and an item
 * with preset options. The constructor starts collecting log lines and fills the manager, derived
 * tests read strings through Manager and check Problems, and Dispose undoes both.
 */
using Game.items;
using Platform.Core;
using Platform.Engine;
using Platform.Rendering;
using Tests.Engine;

namespace Tests.items;

/// <summary>
/// A live catalogue manager over a small catalogue made in code, with the log's warnings and errors collected.
/// </summary>
public abstract class ItemFixture : EngineFixture
{
    protected readonly ItemPoolManager Manager;
    protected readonly List<string> Problems = [];
    /// <summary>
    /// Two lines share the id attack and differ in status type, which is what an item string names:
    /// ATK!2 picks the first line, not the percent line.
    /// </summary>
    protected readonly ItemOption WeaponPool = new()
    {
        optionList =
        [
            new ItemOptionData("attack", StatusType.Attack, false, 1f, 3f),
            new ItemOptionData("criChance", StatusType.Critical_Chance, false, 1f, 1f),
            new ItemOptionData("attack", StatusType.P_ATK, true, 1f, 1f),
            new ItemOptionData("STR", StatusType.STR, false, 1f, 1f),
        ],
    };

    protected ItemFixture()
    {
        // Subscribed before the manager exists, so a warning raised while it is being created is
        // collected too.
        Log.LineWritten += Collect;
        Manager = new SceneObject("ItemPoolManager").AddBehaviour<ItemPoolManager>();
        Manager.itemPoolData = new ItemPool
        {
            itemList =
            [
                Item("SM0001", i => { i.wearable = true; i.wearableType = WearableType.Weapon; i.itemOption = WeaponPool; }),
                Item("IRON", i => i.canStack = true),
                Item("ENERGY002", i => i.canStack = true),
                Item("GHOST", i => i.itemIcon = null),
                Item("TWIN", i => { i.itemIcon = null; i.itemLevel = 1; }),
                Item("TWIN", i => i.itemLevel = 2),
                Item("PLAIN", i => i.wearable = true),
                Item("PRESET", i =>
                {
                    i.wearable = true;
                    i.itemOption = WeaponPool;
                    i.itemOptionDataList.Add(new ItemOptionData("criChance", StatusType.Critical_Chance, false, 1f, 1f) { star = 1 });
                }),
            ],
        };
    }

    protected static ItemData Item(string code, Action<ItemData>? setup = null)
    {
        var item = new ItemData { itemCode = code, itemIcon = Sprite.Whole(Texture.WhitePixel, code) };
        // Runs after the default icon is set, so a definition such as GHOST can take it away
        // again.
        setup?.Invoke(item);
        return item;
    }

    void Collect(LogLevel level, string message)
    {
        if (level != LogLevel.Info) Problems.Add(message);
    }

    public override void Dispose()
    {
        Log.LineWritten -= Collect;
        SceneObject.DestroyNow(Manager.Owner);
        base.Dispose();
    }
}
