using System.Numerics;
using Platform.Engine;
using Platform.Rendering;
using Platform.UI.Drawing;
using Platform.UI.Layout;
using Platform.World2D;

namespace Game.lobby.village;

/// <summary>An interface element kept at a world object's screen position, moved by <see cref="offsets"/> screen pixels (up is positive).</summary>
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
    }
}
