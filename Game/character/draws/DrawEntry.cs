namespace Game.character.draws;

/// <summary>One line of a draw table: an item code, the units a draw of it gives and its weight.</summary>
[Serializable]
public sealed class DrawEntry
{
    public string item = "";
    public int amount = 1;
    public int weight = 1;
}
