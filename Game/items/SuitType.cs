namespace Game.items;

/// <summary>The kind of a suit; the forge only moves options between suits of one kind.</summary>
public enum SuitType
{
    Defend,
    Dodge,
    Hp,
    Hpregen,
}
