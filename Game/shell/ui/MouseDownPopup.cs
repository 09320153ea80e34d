using System.Numerics;
using Game.character.profile;
using Platform.Engine;
using Platform.Input;
using Platform.UI.Events;
using Platform.UI.Layout;

namespace Game.shell.ui;

/// <summary>The press-and-hold detail popup of the profile's attribute rows: it fills the attribute's detail
/// once per press and follows the pointer until release or until the pointer leaves.</summary>
public class MouseDownPopup : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerExitHandler
{
    public PlayerProfile? pp;
    public bool isShow;

    /// <summary>0 STR, 1 AGI, 2 INT.</summary>
    public int indexStat;

    public SceneObject? popup;
    public Vector2 offset;

    public void OnPointerDown(PointerEventData pointer)
    {
        if (isShow) return;
        isShow = true;
        switch (indexStat)
        {
            case 0: pp?.OnClickStr(); break;
            case 1: pp?.OnClickAgi(); break;
            case 2: pp?.OnClickInt(); break;
        }
    }

    public void OnPointerUp(PointerEventData pointer) => isShow = false;

    public void OnPointerExit(PointerEventData pointer) => isShow = false;

    protected override void OnUpdate()
    {
        if (popup == null) return;
        popup.SetActive(isShow);
        if (!isShow || Transform is not RectTransform rt || !rt.ScreenToLocal(InputState.PointerPosition, out var local)) return;
        popup.Transform.Position = Transform.TransformPoint(new Vector3(local + offset, 0));
    }
}
