using Platform.Engine;
using Platform.UI.Widgets;

namespace Game.items;

/// <summary>Freezes its scroll view while an item is dragged, so a drag over the list does not scroll it.</summary>
public class DisableScrollWhenDrag : Behaviour
{
    public ScrollRect? scroll;

    protected override void OnCreate() => scroll = GetBehaviour<ScrollRect>();

    protected override void OnUpdate()
    {
        if (scroll != null) scroll.Enabled = DragIcon.dragIcon?.dragingSlot?.itemData == null;
    }
}
