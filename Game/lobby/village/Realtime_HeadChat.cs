using System.Numerics;
using Platform.Engine;
using Platform.Rendering;
using Platform.UI.Drawing;
using Platform.UI.Layout;
using Platform.UI.Widgets;
using Platform.World2D;

namespace Game.lobby.village;

/// <summary>An interface element kept at a world object's screen position, moved by <see cref="offsets"/> screen
/// pixels (up is positive). What it shows stays on the screen: over a character near the window's edge it
/// slides in from the edge as far as it must, however wide its text.</summary>
public class Realtime_HeadChat : Behaviour
{
    public SceneObject? target;
    public Vector2 offsets;

    protected override void OnLateUpdate()
    {
        if (target is not { IsAlive: true } || Camera.Main is not { } camera || Transform is not RectTransform rt) return;
        if (GetBehaviourInParent<Canvas>() is not { } canvas) return;
        var screen = camera.WorldToScreen(target.Transform.Position);
        // Screen points run down from the top left; the element is anchored at the canvas's lower left.
        rt.AnchoredPosition = (new Vector2(screen.X, Screen.Height - screen.Y) + offsets) / canvas.Scale;
        if (Shown(rt) is { } shown) rt.AnchoredPosition += Inside(shown, UiTheme.SafeMargin * canvas.Scale) / canvas.Scale;
    }

    /// <summary>What the element and its shown children cover on the screen (pixels, y down), or null when none shows.</summary>
    static RectF? Shown(RectTransform rt)
    {
        RectF? shown = null;
        foreach (var child in rt.Owner.Children)
        {
            if (!child.ActiveSelf || child.Transform is not RectTransform part) continue;
            var r = part.ScreenRect;
            shown = shown is { } s ? RectF.FromMinMax(Vector2.Min(s.Min, r.Min), Vector2.Max(s.Max, r.Max)) : r;
        }
        return shown;
    }

    /// <summary>How far to move a rectangle (screen pixels, y up as the canvas counts) to bring it within the
    /// screen less <paramref name="margin"/>; one wider than that keeps its left (or top) edge in view.</summary>
    static Vector2 Inside(RectF r, float margin)
    {
        static float Along(float lo, float hi, float min, float max) =>
            hi - lo > max - min || lo < min ? min - lo : hi > max ? max - hi : 0;
        var dx = Along(r.X, r.XMax, margin, Screen.Width - margin);
        // The screen's y runs down; the canvas's runs up.
        var dy = -Along(r.Y, r.YMax, margin, Screen.Height - margin);
        return new Vector2(dx, dy);
    }
}
