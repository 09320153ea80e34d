using Platform.Engine;
using Platform.UI.Events;

namespace Game.combat.skillwindow;

/// <summary>A card of the active page: a press selects its ability, and a learnt one is dragged onto a slot.</summary>
public class AbilitySkillButton : Behaviour, IPointerDownHandler, IPointerUpHandler, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    public int skillIndex;
    public TabManager_Ability? tabManager_Ability;

    public void OnPointerDown(PointerEventData pointer) => tabManager_Ability?.PressCard(skillIndex);

    public void OnPointerUp(PointerEventData pointer) => tabManager_Ability?.ReleaseCard(pointer.Position);

    public void OnBeginDrag(PointerEventData pointer) { }

    public void OnDrag(PointerEventData pointer) { }

    public void OnEndDrag(PointerEventData pointer) => tabManager_Ability?.isDrag = false;
}
