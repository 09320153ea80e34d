using Game.items;
using Platform.Engine;

namespace Game.social;

/// <summary>
/// The trade window, as far as the inventory reaches into it: its own copy of the bag and the views of the
/// player's offer, whose slots drag-and-drop fills. The trade itself comes with the social features.
/// </summary>
public class Trade_Window : Behaviour
{
    public static Trade_Window? instance;

    /// <summary>The window's working copy of the bag (slot kind "TradeInventory").</summary>
    public Slot[] slotInventory = [];

    /// <summary>The views of the player's own offer (slot kind "TradeC1").</summary>
    public SlotObject[] slotObjectC1 = [];
}
