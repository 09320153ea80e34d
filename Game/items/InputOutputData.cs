namespace Game.items;

/// <summary>
/// One requirement row ("Level", "STR", "AGI" or "INT" and its minimum) or one fixed stat row of an item
/// (a stat name, its amount and the status code that picks its upgrade rule).
/// </summary>
public sealed class InputOutputData
{
    public string id = "";
    public int value;
    public string statusType = "";

    public InputOutputData()
    {
    }

    public InputOutputData(string i, int d, string st)
    {
        id = i;
        value = d;
        statusType = st;
    }

    internal InputOutputData Copy() => new(id, value, statusType);
}
