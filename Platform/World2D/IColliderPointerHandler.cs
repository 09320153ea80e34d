namespace Platform.World2D;

/// <summary>Told when the pointer is pressed on a collider of this behaviour's object, and when that press
/// ends (wherever the pointer then is: see <see cref="ColliderPointerEventArgs.IsOverCollider"/>).</summary>
public interface IColliderPointerHandler
{
    void OnPointerPressed(ColliderPointerEventArgs e) { }

    void OnPointerReleased(ColliderPointerEventArgs e) { }
}
