using System.Numerics;
using Platform.Engine;
using Platform.Rendering;
using Platform.UI.Events;

namespace Platform.UI.Drawing;

/// <summary>
/// What the UI pass drew of one root canvas, and from what: its quads in order, the mask clips opened and
/// closed between them, the graphics its walk noted for hit tests and whether it met a pressed look's shift.
/// A frame in which nothing it drew from changed (the canvas's <see cref="Canvas.LookChanges"/>, the hierarchy,
/// the screen and the canvas's own placement on it) adds the same again without walking the canvas: the same
/// inputs give the same quads, so the list is the one a walk would build.
/// </summary>
internal sealed class KeptCanvas
{
    /// <summary>Everything the drawing reads outside what marks the canvas's looks.</summary>
    internal readonly record struct Inputs(GameRuntime Runtime, long Hierarchy, long Looks, long AllLooks, int Width, int Height, Matrix3x2 Root);

    /// <summary>A clip opened (<see cref="Clip"/>) or closed (null) before the quad at <see cref="At"/>.</summary>
    readonly record struct ClipStep(int At, RectF? Clip);

    readonly List<DrawQuad> quads = [];
    readonly List<ClipStep> clipSteps = [];
    readonly List<UiRaycaster.Noted> noted = [];
    Inputs? keptFor;
    int firstQuad, firstNoted;

    /// <summary>Whether the drawing met a pressed look's shift.</summary>
    public bool Shifted { get; private set; }

    public static Inputs InputsOf(Canvas canvas)
    {
        var runtime = GameRuntime.Current;
        return new Inputs(runtime, runtime.HierarchyVersion, canvas.LookChanges, Canvas.AllLookChanges, Screen.Width, Screen.Height, canvas.RootMatrix);
    }

    /// <summary>Whether what is kept was drawn from these inputs.</summary>
    public bool Stands(in Inputs now) => keptFor is { } k && k == now;

    /// <summary>A walk of the canvas begins, drawing into <paramref name="list"/>: what is kept is dropped.</summary>
    public void Begin(DrawList list)
    {
        keptFor = null;
        quads.Clear();
        clipSteps.Clear();
        firstQuad = list.Quads.Count;
        firstNoted = UiRaycaster.NotedCount;
    }

    /// <summary>The walk opens a clip (or closes it, null) before the next quad it draws.</summary>
    public void ClipChanged(DrawList list, RectF? clip) => clipSteps.Add(new ClipStep(list.Quads.Count - firstQuad, clip));

    /// <summary>The walk is over: what it drew is kept for <paramref name="inputs"/> (those as the walk began).</summary>
    public void End(DrawList list, in Inputs inputs, bool shifted)
    {
        quads.AddRange(list.QuadsFrom(firstQuad));
        UiRaycaster.CopyNoted(firstNoted, noted);
        Shifted = shifted;
        keptFor = inputs;
    }

    /// <summary>Adds what was kept to <paramref name="list"/> and notes its graphics again.</summary>
    public void DrawAgain(DrawList list)
    {
        var span = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(quads);
        var at = 0;
        foreach (var step in clipSteps)
        {
            list.AddRange(span[at..step.At]);
            at = step.At;
            if (step.Clip is { } c) list.PushClip(c);
            else list.PopClip();
        }
        list.AddRange(span[at..]);
        UiRaycaster.NoteAgain(noted);
    }
}
