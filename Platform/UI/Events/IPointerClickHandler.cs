namespace Platform.UI.Events;

/// <summary>The pointer went down and came up over this object without dragging.</summary>
public interface IPointerClickHandler
{
    void OnPointerClick(PointerEventData pointer);
}
