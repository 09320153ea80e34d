namespace Platform.UI.Events;

/// <summary>The pointer moved past the drag threshold while down; sent to the object that takes the drag.</summary>
public interface IBeginDragHandler
{
    void OnBeginDrag(PointerEventData pointer);
}
