using System.Collections;
using Game.player;
using Game.shell.ui;
using Platform.Engine;

namespace Game.items;

/// <summary>
/// What the inventory and the storage window share: the window's root, the bag's views (view i shows bag
/// slot i, bound to the cells the layout made) and the sort behind the single-device check.
/// </summary>
public abstract class BagWindow : WindowsBase
{
    public SceneObject? window;
    public SlotObject?[] inventorySlot = [];

    /// <summary>The bag's cells, in order, from the layout.</summary>
    public IReadOnlyList<SlotObject> bagCells = [];

    /// <summary>Binds the bag's views to the bag, each way.</summary>
    protected void BindBag() => inventorySlot = SlotObject.BindViews(bagCells, CharacterInventory.inventorySlot);

    /// <summary>Whether this game is still the device signed in (the single-device check); false without the
    /// counter record.</summary>
    protected static IEnumerator DeviceCheck(Action<bool> answer)
    {
        var ok = false;
        if (GameCounter.instance is { } counter)
        {
            yield return counter.CheckCanBuy();
            ok = counter.canBuy;
        }
        answer(ok);
    }

    /// <summary>
    /// The sort button of a window that shows the bag or a storage page: the single-device check behind the
    /// "Loading" overlay, then the sort of that list (<see cref="SlotType"/>); <paramref name="done"/> hears
    /// whether it was sorted.
    /// </summary>
    public static IEnumerator SortAfterDeviceCheck(string kind, Action<bool> done)
    {
        Loading_Window.OpenWindow("Loading");
        var ok = false;
        yield return DeviceCheck(answer => ok = answer);
        Loading_Window.CloseWindow();
        if (!ok || CharacterInventory.instance?.SortInventory(kind) is not { } sort)
        {
            done(false);
            yield break;
        }
        yield return sort;
        done(true);
    }
}
