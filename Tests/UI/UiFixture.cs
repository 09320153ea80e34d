using System.Numerics;
using Platform.Engine;
using Platform.Input;
using Platform.Rendering;
using Platform.UI.Drawing;
using Platform.UI.Events;
using Platform.UI.Layout;
using Platform.UI.Widgets;
using Tests.Engine;

namespace Tests.UI;

/// <summary>A fresh runtime with a 1280×720 screen, no input and no world hook; helpers to build elements
/// and to drive the pointer and the keyboard frame by frame.</summary>
public abstract class UiFixture : EngineFixture
{
    protected UiFixture()
    {
        Reset();
        EventSystem = UiFactory.EnsureEventSystem();
    }

    protected EventSystem EventSystem { get; }

    public override void Dispose()
    {
        Reset();
        base.Dispose();
    }

    static void Reset()
    {
        InputState.Reset();
        Screen.SetSize(1280, 720);
        EventSystem.WorldTarget = null;
    }

    protected static Canvas NewCanvas(string name = "Canvas", int order = 0) =>
        UiFactory.Element(name, null).Owner.AddBehaviour<Canvas>(c => c.SortingOrder = order);

    /// <summary>An element placed by its lower-left corner in the parent (anchors and pivot at the lower left).</summary>
    protected static RectTransform Box(SceneObject parent, string name, float x, float y, float w, float h)
    {
        var rt = UiFactory.Element(name, parent);
        rt.Place(Vector2.Zero, new Vector2(x, y), new Vector2(w, h));
        return rt;
    }

    protected static Image Picture(SceneObject parent, string name, float x, float y, float w, float h) =>
        Box(parent, name, x, y, w, h).Owner.AddBehaviour<Image>();

    /// <summary>A screen point (y down) from canvas units (y up) at the reference size.</summary>
    protected static Vector2 Screen720(float x, float y) => new(x, 720 - y);

    protected void Frame(Action? input = null)
    {
        InputState.BeginFrame();
        input?.Invoke();
        Runtime.Step();
    }

    protected void Move(Vector2 p) => Frame(() => InputState.SetPointer(p));

    protected void Down(Vector2 p) => Frame(() =>
    {
        InputState.SetPointer(p);
        InputState.SetButton(PointerButton.Left, true);
    });

    protected void Up(Vector2 p) => Frame(() =>
    {
        InputState.SetPointer(p);
        InputState.SetButton(PointerButton.Left, false);
    });

    protected void Click(Vector2 p)
    {
        Down(p);
        Up(p);
    }

    /// <summary>Presses at <paramref name="from"/>, moves to <paramref name="to"/> in even steps, one a frame, and releases there.</summary>
    protected void Drag(Vector2 from, Vector2 to, int steps = 10)
    {
        Down(from);
        for (var i = 1; i <= steps; i++) Move(Vector2.Lerp(from, to, i / (float)steps));
        Up(to);
    }

    protected void Type(string text, params string[] keys) => Frame(() =>
    {
        InputState.Type(text);
        foreach (var k in keys) InputState.SetKey(k, true);
    });

    protected void Key(string key)
    {
        Frame(() => InputState.SetKey(key, true));
        Frame(() => InputState.SetKey(key, false));
    }
}
