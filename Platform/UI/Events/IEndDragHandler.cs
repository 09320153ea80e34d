namespace Platform.UI.Events;

/// <summary>The pointer came up after a drag.</summary>
public interface IEndDragHandler
{
    void OnEndDrag(PointerEventData pointer);
}
