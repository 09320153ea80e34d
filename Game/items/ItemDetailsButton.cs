using Platform.Engine;
using Platform.UI;

namespace Game.items;

/// <summary>
/// Puts the item tooltip on an icon of a list or card: while the icon is held the tooltip describes
/// <see cref="item"/> (page 0) or lists <see cref="item_mul"/> with their counts (page 1). A drag that starts
/// on the icon still scrolls the list around it.
/// </summary>
public class ItemDetailsButton : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerExitHandler, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    public ItemData? item;
    public List<ItemData?> item_mul = [];
    public List<int> itemNum_mul = [];
    public string mul_name = "";

    /// <summary>0 shows <see cref="item"/>, 1 the list.</summary>
    public int page;

    bool isClick;
    bool saveIsClick;
    ScrollRect? ScrollRectParent;

    protected override void OnCreate() => ScrollRectParent = Owner.Parent?.GetBehaviourInParent<ScrollRect>();

    bool HasContent => page == 1 ? item_mul.Count > 0 : item != null;

    public void OnPointerDown(PointerEventData pointer)
    {
        if (!isClick && HasContent) isClick = true;
    }

    // The tooltip opens on the frame after the press, so a press that turns into a scroll drag never shows it.
    protected override void OnUpdate()
    {
        if (!isClick || isClick == saveIsClick) return;
        if (ItemDetailsWindow.instance is { } details)
        {
            if (page == 1 && item_mul.Count > 0) details.OpenItemDetailMultiple(item_mul, itemNum_mul, mul_name);
            else if (item != null) details.OpenItemDetail(item);
        }
        saveIsClick = isClick;
    }

    public void OnPointerUp(PointerEventData pointer) => Release();

    public void OnPointerExit(PointerEventData pointer) => Release();

    void Release()
    {
        ItemDetailsWindow.instance?.CloseItemDetail();
        isClick = saveIsClick = false;
    }

    public void OnBeginDrag(PointerEventData pointer) => ScrollRectParent?.OnBeginDrag(pointer);

    public void OnDrag(PointerEventData pointer) => ScrollRectParent?.OnDrag(pointer);

    public void OnEndDrag(PointerEventData pointer) => ScrollRectParent?.OnEndDrag(pointer);
}
