using Platform.Core;
using Platform.Engine;
using Platform.UI.Events;

namespace Game.items;

/// <summary>
/// Marks the sell button as a drop target. Selling itself is done by the dragged slot view, which finds the
/// button by its name; these handlers only leave a trace in the log.
/// </summary>
public class SlotObjectSell : Behaviour, IPointerClickHandler, IPointerDownHandler, IPointerUpHandler, IBeginDragHandler,
    IDragHandler, IEndDragHandler, IPointerExitHandler
{
    public void OnPointerClick(PointerEventData pointer) => Log.Info("OnPointerClick SELL");
    public void OnPointerDown(PointerEventData pointer) => Log.Info("OnPointerDown SELL");
    public void OnPointerUp(PointerEventData pointer) => Log.Info("OnPointerUp SELL");
    public void OnBeginDrag(PointerEventData pointer) => Log.Info("OnBeginDrag SELL");
    public void OnDrag(PointerEventData pointer) => Log.Info("OnDrag SELL");
    public void OnEndDrag(PointerEventData pointer) => Log.Info("OnEndDrag SELL");
    public void OnPointerExit(PointerEventData pointer) => Log.Info("OnPointerExit SELL");
}
