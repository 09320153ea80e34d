namespace Platform.UI.Events;

/// <summary>The pointer went down where this object would take a drag (a scroll view stops coasting here).</summary>
public interface IInitializePotentialDragHandler
{
    void OnInitializePotentialDrag(PointerEventData pointer);
}
