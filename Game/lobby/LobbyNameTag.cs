using System.Numerics;
using Platform.Engine;
using Platform.Rendering;
using Platform.UI.Drawing;
using Platform.UI.Layout;
using Platform.World2D;

namespace Game.lobby;

/// <summary>An interface element kept at the screen position of a world point (a stand's name over its roof).</summary>
public class LobbyNameTag : Behaviour
{
    public SceneObject? target;
    public Vector2 offset;

    protected override void OnLateUpdate()
    {
        if (target is not { IsAlive: true } || Camera.Main is not { } camera || Transform is not RectTransform rt) return;
        if (GetBehaviourInParent<Canvas>() is not { } canvas) return;
        var screen = camera.WorldToScreen(target.Transform.Position + new Vector3(offset, 0));
        // Screen points run down from the top left in pixels; the tag is anchored at the canvas's lower left.
        rt.AnchoredPosition = new Vector2(screen.X, Screen.Height - screen.Y) / canvas.Scale;
    }
}
