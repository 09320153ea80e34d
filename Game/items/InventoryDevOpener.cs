using System.Collections;
using Platform.Engine;

namespace Game.items;

/// <summary>Opens the developer scene's inventory once it has bound its cells, and shows one item's tooltip.</summary>
public class InventoryDevOpener : Behaviour
{
    public InventoryWindow? window;

    protected override void OnStart() => StartRoutine(Open());

    IEnumerator Open()
    {
        yield return Wait.Seconds(0.3f);
        window?.OpenWindow();
        if (CharacterInventory.inventorySlot[0].itemData is { } item) ItemDetailsWindow.instance?.OpenItemDetail(item);
        Game.shell.dev.DeveloperScenes.Ready("the bag open");
    }
}
