using Platform.Engine;
using Platform.UI.Events;
using Platform.UI.Widgets;

namespace Game.items;

/// <summary>
/// Puts the item tooltip on an icon inside a list or card (reward lists, shop cards, the battle pass, the
/// forge): while a finger holds the icon the tooltip shows its <see cref="item"/> (page 0) or its list
/// <see cref="item_mul"/> with the counts and the title (page 1), and lifting the finger or leaving the icon
/// closes it. A drag that starts on the icon moves the list that holds it.
/// </summary>
public class ItemDetailsButton : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerExitHandler,
    IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    public ItemData? item;
    public List<ItemData?> item_mul = [];
    public List<int> itemNum_mul = [];
    public string mul_name = "";

    /// <summary>0 shows <see cref="item"/>, 1 shows the list.</summary>
    public int page;

    bool isClick;
    bool saveIsClick;
    ScrollRect? ScrollRectParent;

    protected override void OnCreate() => FindScrollParent();

    // A card built first and put in its list after may have no list yet at creation.
    protected override void OnStart() => FindScrollParent();

    void FindScrollParent() => ScrollRectParent ??= Owner.Parent?.GetBehaviourInParent<ScrollRect>();

    /// <summary>The icon has something to show on its page.</summary>
    bool HasContent => page == 1 ? item_mul.Count > 0 : item != null;

    public void OnPointerDown(PointerEventData pointer)
    {
        if (!isClick && HasContent) isClick = true;
    }

    protected override void OnUpdate()
    {
        if (!isClick || isClick == saveIsClick) return;
        if (ItemDetailsWindow.instance is { IsAlive: true } tooltip)
        {
            if (page == 0 && item != null) tooltip.OpenItemDetail(item);
            else if (page == 1 && item_mul.Count > 0) tooltip.OpenItemDetailMultiple(item_mul, itemNum_mul, mul_name);
        }
        saveIsClick = isClick;
    }

    public void OnPointerUp(PointerEventData pointer) => Release();

    public void OnPointerExit(PointerEventData pointer) => Release();

    void Release()
    {
        ItemDetailsWindow.instance?.CloseItemDetail();
        isClick = false;
        saveIsClick = false;
    }

    public void OnInitializePotentialDrag(PointerEventData pointer) => ScrollRectParent?.OnInitializePotentialDrag(pointer);

    public void OnBeginDrag(PointerEventData pointer) => ScrollRectParent?.OnBeginDrag(pointer);

    public void OnDrag(PointerEventData pointer) => ScrollRectParent?.OnDrag(pointer);

    public void OnEndDrag(PointerEventData pointer) => ScrollRectParent?.OnEndDrag(pointer);
}
