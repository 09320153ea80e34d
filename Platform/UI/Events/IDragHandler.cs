namespace Platform.UI.Events;

/// <summary>The pointer moved during a drag. The first object up the chain with this handler takes the drag.</summary>
public interface IDragHandler
{
    void OnDrag(PointerEventData pointer);
}
