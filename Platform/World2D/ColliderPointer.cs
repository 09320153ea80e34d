using System.Numerics;
using System.Runtime.CompilerServices;
using Platform.Core;

namespace Platform.World2D;

/// <summary>
/// Pointer presses on the world: the input side (the UI's event system, when the pointer is not over the UI)
/// reports the press and the release of the primary pointer here; the collider under the pointer through the
/// main camera gets <see cref="IColliderPointerHandler.OnPointerPressed"/>, and the same collider gets
/// <see cref="IColliderPointerHandler.OnPointerReleased"/> when the press ends.
/// </summary>
public static class ColliderPointer
{
    static readonly PerRuntime<StrongBox<Collider2D?>> pressed = new(() => new StrongBox<Collider2D?>());

    /// <summary>The collider pressed and not yet released, if any.</summary>
    public static Collider2D? Pressed => pressed.Value.Value;

    /// <summary>A press at a screen point; returns the collider pressed, or null when none is there.</summary>
    public static Collider2D? Press(Vector2 screenPoint)
    {
        var hit = Physics2D.ColliderAtScreenPoint(screenPoint);
        pressed.Value.Value = hit;
        if (hit != null) Tell(hit, screenPoint, over: true, press: true);
        return hit;
    }

    /// <summary>The release of the press; returns the collider that was pressed (told, even if it is no longer
    /// under the pointer), or null.</summary>
    public static Collider2D? Release(Vector2 screenPoint)
    {
        var hit = pressed.Value.Value;
        pressed.Value.Value = null;
        if (hit is not { IsAlive: true }) return null;
        Tell(hit, screenPoint, over: Physics2D.ColliderAtScreenPoint(screenPoint) == hit, press: false);
        return hit;
    }

    static void Tell(Collider2D collider, Vector2 screenPoint, bool over, bool press)
    {
        var world = Camera.Main?.ScreenToWorld(screenPoint) ?? Vector3.Zero;
        var args = new ColliderPointerEventArgs(collider, screenPoint, world, over);
        foreach (var b in collider.Owner.Behaviours.ToArray())
        {
            if (b is not IColliderPointerHandler handler || !b.IsActiveAndEnabled) continue;
            try
            {
                if (press) handler.OnPointerPressed(args);
                else handler.OnPointerReleased(args);
            }
            catch (Exception e) { Log.Error($"{b}.{(press ? "OnPointerPressed" : "OnPointerReleased")} failed: {e}"); }
        }
    }
}
