namespace Platform.Rendering;

/// <summary>
/// Builds the frame's draw list from the drawing passes registered with it: the 2D world first (order 0),
/// then the UI (order 100), then overlays above everything. The window backend calls <see cref="Build"/>
/// once per frame and draws the result; headless tests call it to see what would be drawn.
/// </summary>
public static class FrameRenderer
{
    static readonly List<(int Order, string Name, Action<DrawList> Draw)> passes = [];

    public static DrawList Current { get; } = new();

    /// <summary>Adds a drawing pass; a pass of the same name replaces the earlier one.</summary>
    public static void Register(int order, string name, Action<DrawList> draw)
    {
        passes.RemoveAll(p => p.Name == name);
        passes.Add((order, name, draw));
        passes.Sort((a, b) => a.Order.CompareTo(b.Order));
    }

    public static DrawList Build()
    {
        Current.Clear();
        foreach (var (_, name, draw) in passes)
        {
            try { draw(Current); }
            catch (Exception e) { Core.Log.Error($"Drawing pass '{name}' failed: {e}"); }
            while (Current.CurrentClip != -1) Current.PopClip();
        }
        return Current;
    }
}
