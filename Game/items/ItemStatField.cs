namespace Game.items;

/// <summary>The number type of a field of a status's item layer, which decides how an item's bonus is rounded.</summary>
public enum ItemStatField
{
    /// <summary>The status has no field of that name.</summary>
    None,
    Int,
    Float,
}
