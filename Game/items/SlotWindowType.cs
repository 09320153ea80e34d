namespace Game.items;

/// <summary>Which window a slot view serves; 1 to 4 change how the view behaves.</summary>
public enum SlotWindowType
{
    None = 0,
    InVentoryToCraft = 1,
    CraftToInventory = 2,
    MainInventory = 3,
    UsedInventory = 4,
    InVentoryToRune = 5,
    RuneToInventory = 6,
}
