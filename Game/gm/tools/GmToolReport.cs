namespace Game.gm.tools;

/// <summary>The last lines a tool reported, for its report text (every line also goes to the log).</summary>
public sealed class GmToolReport(int keep)
{
    readonly Queue<string> lines = new();

    public void Add(string line)
    {
        lines.Enqueue(line);
        while (lines.Count > keep) lines.Dequeue();
    }

    public void Clear() => lines.Clear();

    public override string ToString() => string.Join("\n", lines);
}
