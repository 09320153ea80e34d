using Platform.Engine;
using Platform.UI.Events;

namespace Game.combat.skillwindow;

/// <summary>An active slot of the active page: its ability is dragged to another slot (they swap) or off (the slot empties).</summary>
public class AbilityUseButton : Behaviour, IPointerDownHandler, IPointerUpHandler, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    /// <summary>The slot, 0 to 3.</summary>
    public int skillIndex;
    public TabManager_Ability? tabManager_Ability;

    public void OnPointerDown(PointerEventData pointer) => tabManager_Ability?.PressSlot(skillIndex);

    public void OnPointerUp(PointerEventData pointer) => tabManager_Ability?.ReleaseSlot(skillIndex, pointer.Position);

    public void OnBeginDrag(PointerEventData pointer) { }

    public void OnDrag(PointerEventData pointer) { }

    public void OnEndDrag(PointerEventData pointer) => tabManager_Ability?.isDrag = false;
}
