using Platform.Engine;
using Platform.UI.Widgets;

namespace Game.shell.ui;

/// <summary>
/// The dim layer of a window canvas: while any window it watches is showing, it covers everything drawn
/// below the canvas (the HUD, the currency bar, the scene) and takes every tap there, so that only the open
/// window and the boxes above it can be pressed. It lives on the canvas object, which stays active, and shows
/// or hides the shade at the end of each frame, before the canvas is drawn.
/// </summary>
public class WindowShade : Behaviour
{
    public SceneObject? shade;
    public readonly List<SceneObject> windows = [];

    /// <summary>Adds a window root to watch.</summary>
    public void Watch(SceneObject window) => windows.Add(window);

    public bool IsShading => shade is { IsAlive: true } s && s.ActiveSelf;

    protected override void OnLateUpdate()
    {
        if (shade is not { IsAlive: true }) return;
        windows.RemoveAll(w => !w.IsAlive);
        var open = windows.Exists(w => w.ActiveInHierarchy);
        if (shade.ActiveSelf != open) shade.SetActive(open);
    }

    /// <summary>
    /// A canvas for a scene's windows, above its HUD and the currency bar and below the boxes that open over
    /// windows: its first child is the shade. It shows the whole 1280×720 layout at every window shape.
    /// </summary>
    public static WindowShade BuildLayer(string name)
    {
        var canvas = UiFactory.Canvas(name, ShellScreens.WindowOrder);
        canvas.ShowWholeReference = true;
        var shade = UiFactory.Image(canvas.Owner, "Shade", null, ShellScreens.Dim);
        shade.RectTransform.Stretch();
        shade.Owner.SetActive(false);
        return canvas.Owner.AddBehaviour<WindowShade>(s => s.shade = shade.Owner);
    }
}
